namespace Quorvel.App.Content.Music;

internal static class Track04India
{
    public static Song Compose() => Track00Splash.Compose();
}
