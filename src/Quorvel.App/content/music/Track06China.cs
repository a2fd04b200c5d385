namespace Quorvel.App.Content.Music;

internal static class Track06China
{
    public static Song Compose() => Track00Splash.Compose();
}
