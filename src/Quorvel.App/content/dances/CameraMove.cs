namespace Quorvel.App.Content.Dances;

/// <summary>
/// One camera move of a dance, from <see cref="Bar"/> until the next move: what it frames and from where,
/// yaw (degrees round the dancers, + to their left) and pitch (degrees above them) going from their start
/// to their end values over the move, so a move can orbit or crane. The camera eases into each move on its first beats.
/// </summary>
public readonly record struct CameraMove(int Bar, ShotKind Shot, float Yaw, float YawEnd, float Pitch, float PitchEnd)
{
    /// <summary>In a group dance, the one dancer (1 to 5) the move frames; 0 frames every dancer.</summary>
    public int Dancer { get; init; }

    public static CameraMove Wide(int bar, float yaw = 0, float pitch = 6) => new(bar, ShotKind.Wide, yaw, yaw, pitch, pitch);
    public static CameraMove Medium(int bar, float yaw = 0, float pitch = 4) => new(bar, ShotKind.Medium, yaw, yaw, pitch, pitch);
    public static CameraMove PushIn(int bar, float yaw = 0, float pitch = 3) => new(bar, ShotKind.Faces, yaw, yaw, pitch, pitch);
    public static CameraMove Orbit(int bar, float fromYaw, float toYaw, ShotKind shot = ShotKind.Medium, float pitch = 5) => new(bar, shot, fromYaw, toYaw, pitch, pitch);
    public static CameraMove Crane(int bar, float fromPitch, float toPitch, ShotKind shot = ShotKind.Wide, float yaw = 0) => new(bar, shot, yaw, yaw, fromPitch, toPitch);
}
