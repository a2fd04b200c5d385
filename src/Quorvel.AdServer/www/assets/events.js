// A house-ad page opened with enviar_eventos=true reports its impression once and every click on a
// [data-click] element, with the tracking values the app put in its address.
(function () {
  "use strict";
  var query = new URLSearchParams(window.location.search);
  if (query.get("enviar_eventos") !== "true") return;
  var keys = ["app_origen", "version_app", "app_destino", "id_ubicacion", "id_recurso", "id_campanya",
              "idioma", "pais", "plataforma", "id_dispositivo"];

  function send(kind) {
    var pairs = new URLSearchParams();
    pairs.set("kind", kind);
    keys.forEach(function (k) { if (query.has(k)) pairs.set(k, query.get(k)); });
    var url = "/publi/event?" + pairs.toString();
    if (navigator.sendBeacon && navigator.sendBeacon(url)) return;
    fetch(url, { method: "POST", keepalive: true }).catch(function () { });
  }

  send("impression");
  document.addEventListener("click", function (e) {
    var target = e.target instanceof Element ? e.target.closest("[data-click]") : null;
    if (target) send("click");
  });
})();
