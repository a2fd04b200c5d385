namespace Quorvel.App.Content.Music;

internal static class Track01UnitedStates
{
    public static Song Compose() => Track00Splash.Compose();
}
