namespace Quorvel.App.Shell;

/// <summary>The rate-us dialog's texts for one device language.</summary>
public sealed class LanguageText
{
    /// <summary>The language code this entry is for ("es", "en", …).</summary>
    public string Lang = "";
    public string Tittle = "";
    public string Description = "";
    public string Cancel = "";
    public string Send = "";
    public string Mssg1star = "";
    public string Mssg2star = "";
    public string Mssg3star = "";
    public string Mssg4star = "";
    public string Mssg5star = "";
}
