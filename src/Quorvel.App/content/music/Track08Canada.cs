namespace Quorvel.App.Content.Music;

internal static class Track08Canada
{
    public static Song Compose() => Track00Splash.Compose();
}
