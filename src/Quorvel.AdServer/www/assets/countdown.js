// Rewarded pages: the ring counts the seconds the app keeps the page locked.
(function () {
  "use strict";
  var el = document.querySelector("[data-countdown]");
  if (!el) return;
  // Missing or non-numeric text falls back to 15, and so does 0; "20s" parses as 20.
  var left = parseInt(el.getAttribute("data-countdown"), 10) || 15;
  var label = el.querySelector(".count-num");
  var spanish = document.documentElement.lang === "es";
  var done = (spanish && el.getAttribute("data-done-es")) || el.getAttribute("data-done") || "";
  function tick() {
    if (label) label.textContent = left > 0 ? String(left) : "✓";
    // Returning before setTimeout ends the chain: from 2, the ticks show 2, 1, then the check
    // mark.
    if (left <= 0) { el.classList.add("is-done"); var d = document.querySelector("[data-done-text]"); if (d && done) d.textContent = done; return; }
    left -= 1;
    window.setTimeout(tick, 1000);
  }
  tick();
})();
