namespace Quorvel.Engine.Core;

/// <summary>
/// The single-live-instance rule: the first component of a class to wake takes the static slot and its
/// object survives scene loads; a later copy destroys its own object (and is also marked to survive,
/// as the rule says, though it is gone at the end of the frame).
/// </summary>
public static class SingleInstance
{
    /// <summary>Applies the rule on wake; true when <paramref name="self"/> is (now) the live instance.</summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Component
    {
        if (slot is null || slot.IsDestroyed || slot.Object.IsDestroyed)
        {
            slot = self;
            self.KeepAcrossLoads();
            return true;
        }
        if (!ReferenceEquals(slot, self))
        {
            self.KeepAcrossLoads();
            self.Destroy(self.Object);
            return false;
        }
        self.KeepAcrossLoads();
        return true;
    }

    /// <summary>Clears the slot when the live instance itself goes (game shutdown, tests).</summary>
    public static void Release<T>(ref T? slot, T self) where T : Component
    {
        if (ReferenceEquals(slot, self)) slot = null;
    }
}
