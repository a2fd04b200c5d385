namespace Quorvel.App.Content.Music;

internal static class Track03Brazil
{
    public static Song Compose() => Track00Splash.Compose();
}
