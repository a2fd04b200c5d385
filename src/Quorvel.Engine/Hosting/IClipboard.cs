namespace Quorvel.Engine.Hosting;

/// <summary>The system clipboard's text, as a host reaches it.</summary>
public interface IClipboard
{
    string Text { get; set; }
}
