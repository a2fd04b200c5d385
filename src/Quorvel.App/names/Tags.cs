namespace Quorvel.App.Names;

/// <summary>The scene tags the code looks objects up by.</summary>
public static class Tags
{
    /// <summary>The camera that draws the scene (and that the recorder films).</summary>
    public const string MainCamera = "MainCamera";

    /// <summary>Heads showing face 1 and face 2.</summary>
    public const string Prota1 = "Prota1";
    public const string Prota2 = "Prota2";

    /// <summary>Heads showing faces 3 to 5 of a group dance.</summary>
    public const string Prota3 = "Prota3";
    public const string Prota4 = "Prota4";
    public const string Prota5 = "Prota5";

    /// <summary>The dancer the camera follows.</summary>
    public const string Prota = "Prota";

    /// <summary>The previews of face 1 and face 2 on the choice of dancers.</summary>
    public const string FotoPj = "FotoPj";
    public const string FotoPj2 = "FotoPj2";
    public const string FotoPj3 = "FotoPj3";
    public const string FotoPj4 = "FotoPj4";
    public const string FotoPj5 = "FotoPj5";
}
