namespace Quorvel.App.Ads.House;

/// <summary>One creative of a campaign: a web page for one ad format.</summary>
/// <remarks><see cref="tipo"/> is compared exactly: "Banner", "Interstitial", "Nativo" or "Incentivado".</remarks>
public sealed class ZuRecurso(string? id, string? url, string? tipo, string? plataforma)
{
    /// <summary>Sent back to the server when the creative is shown.</summary>
    public string? id = id;
    public string? url = url;
    public string? tipo = tipo;
    /// <summary>Stored, never used for the choice.</summary>
    public string? plataforma = plataforma;
}
