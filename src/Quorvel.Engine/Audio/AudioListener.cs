using Quorvel.Engine.Core;

namespace Quorvel.Engine.Audio;

/// <summary>The ears of the scene: what the mixer outputs while it is active can be tapped (recorded).</summary>
public sealed class AudioListener : Component
{
    /// <summary>Raised with each block of mixed stereo samples while this listener is active.</summary>
    public event Action<ReadOnlySpan<float>>? SamplesMixed;

    internal void Deliver(ReadOnlySpan<float> block) => SamplesMixed?.Invoke(block);

    public int SampleRate => Game.Audio.SampleRate;
}
