/*
 * Names three outlines; Rectangle is zero, so unset fields default to it.
 */
namespace Quorvel.Engine.UI;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Ellipse,
}
