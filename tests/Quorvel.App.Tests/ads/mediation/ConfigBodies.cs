namespace Quorvel.App.Tests.Ads.Mediation;

/// <summary>Answers of the ad server's configuration request, wrapped the way the server sends them.</summary>
internal static class ConfigBodies
{
    /// <summary>One placement per kind the app uses by default, with the bracket pair the app drops.</summary>
    public const string Minimal = """
        [{"id":7,"nombre":"Quorvel","tiempo_entre_inter":45,"tiempo_entre_inters":[30,60],"categories":["fun","music"],
          "ubicaciones":[{"id_ubicacion":"banner-1","nombre_ubicacion":"banner","resolucion_ubicacion":"320 x 50 px","orden_redes":["Nuestra"],"descripcion":"b","ignorarTiempos":false}]}]
        """;
}
