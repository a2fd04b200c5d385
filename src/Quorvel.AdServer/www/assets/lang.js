// Pages speak Spanish when the app says its language is es (idioma=es in the address); English otherwise.
(function () {
  "use strict";
  var idioma = new URLSearchParams(window.location.search).get("idioma");
  if (!idioma) idioma = (navigator.language || "en").slice(0, 2);
  if (idioma.toLowerCase() !== "es") return;
  document.documentElement.lang = "es";
  document.querySelectorAll("[data-es]").forEach(function (el) { el.textContent = el.getAttribute("data-es"); });
  // Long pages carry both languages whole; short texts carry their Spanish in data-es.
  document.querySelectorAll("[data-lang]").forEach(function (el) { el.hidden = el.getAttribute("data-lang") !== "es"; });
  var t = document.querySelector("meta[name=title-es]");
  if (t) document.title = t.getAttribute("content");
})();
