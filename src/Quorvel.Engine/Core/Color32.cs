using System.Runtime.InteropServices;

namespace Quorvel.Engine.Core;

/// <summary>An 8-bit RGBA colour, laid out as the bytes R, G, B, A.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public ColorF ToColorF() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
