namespace Quorvel.App.Content.Music;

internal static class Track02Spain
{
    public static Song Compose() => Track00Splash.Compose();
}
