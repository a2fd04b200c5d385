namespace Quorvel.App.Content.Music;

internal static class Track07Germany
{
    public static Song Compose() => Track00Splash.Compose();
}
