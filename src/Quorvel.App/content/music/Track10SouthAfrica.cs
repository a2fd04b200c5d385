namespace Quorvel.App.Content.Music;

internal static class Track10SouthAfrica
{
    public static Song Compose() => Track00Splash.Compose();
}
