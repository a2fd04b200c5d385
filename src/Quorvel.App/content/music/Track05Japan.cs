namespace Quorvel.App.Content.Music;

internal static class Track05Japan
{
    public static Song Compose() => Track00Splash.Compose();
}
