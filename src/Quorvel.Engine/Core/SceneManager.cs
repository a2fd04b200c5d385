namespace Quorvel.Engine.Core;

/// <summary>Scenes by name: each name has a builder that creates the scene's objects.</summary>
public sealed class SceneManager
{
    private readonly Game _game;
    private readonly Dictionary<string, Action<Game>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(Game game) => _game = game;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built and its objects woken, before any of them starts.</summary>
    public event Action<string>? SceneLoaded;

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<Game> build) => _builders[name] = build;

    public bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; the change takes effect after the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _game.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build.");
            return;
        }
        _pending = name;
    }

    public bool HasPendingLoad => _pending is not null;

    /// <summary>Loads at once; for start-up and tests outside a frame.</summary>
    public void LoadSceneNow(string name)
    {
        _pending = name;
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is not { } name) return;
        _pending = null;
        _game.UnloadSceneObjects();
        ActiveSceneName = name;
        _game.Build(() => _builders[name](_game));
        try { SceneLoaded?.Invoke(name); }
        catch (Exception e) { _game.Log.Error($"Scene-loaded handler failed: {e}"); }
    }
}
