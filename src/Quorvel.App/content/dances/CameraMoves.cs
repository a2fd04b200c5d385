namespace Quorvel.App.Content.Dances;

/// <summary>
/// What every dance's camera shares: each dance authors its own moves in its catalog row, and every
/// recording ends on a close-up of the faces from the front (<see cref="Ending"/>).
/// </summary>
public static class CameraMoves
{
    /// <summary>The close-up every recording ends on, over its last seconds.</summary>
    public static readonly CameraMove Ending = CameraMove.PushIn(0, 0, 2);

    /// <summary>Seconds before the recording's stop that the closing close-up begins.</summary>
    public const double EndingSeconds = 3.0;
}
