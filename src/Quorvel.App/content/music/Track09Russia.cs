namespace Quorvel.App.Content.Music;

internal static class Track09Russia
{
    public static Song Compose() => Track00Splash.Compose();
}
