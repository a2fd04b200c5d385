namespace Quorvel.Engine.Rendering;

/// <summary>Something a material or picture can show.</summary>
public abstract class Texture
{
    private static int s_nextId;

    protected Texture() => Id = Interlocked.Increment(ref s_nextId);

    /// <summary>Unique per texture; backends key their GPU copies by it.</summary>
    public int Id { get; }
    public abstract int Width { get; }
    public abstract int Height { get; }
    public string Name { get; set; } = "";
    public bool IsDestroyed { get; private set; }

    /// <summary>Bumped whenever the pixels that the GPU must show change.</summary>
    public int Version { get; protected set; }

    /// <summary>Bilinear with mipmaps when true; nearest otherwise.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Every pixel is fully opaque (a photo, a page's picture): a picture showing all of it hides what lies under it.</summary>
    public bool Opaque { get; set; }

    public virtual void Destroy() => IsDestroyed = true;
}
