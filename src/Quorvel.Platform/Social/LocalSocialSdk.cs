using System.Globalization;
using Quorvel.Engine.Core;
using Quorvel.Engine.Net;

namespace Quorvel.Platform.Social;

/// <summary>
/// The social SDK stand-in: every activation and app event goes to a local event log in the data
/// folder ("social/events.log", one line each) and, when the analytics server is set and answers,
/// to its "/social/event" endpoint. Nothing covers the app, so the hide callback is never called.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public const string EventPath = "/social/event";

    private readonly Game _game;
    private readonly Func<string?> _server;
    private readonly string _appId;
    private readonly string _logPath;

    /// <param name="server">The analytics server's origin, read when an event is sent; null or empty sends nothing.</param>
    /// <param name="appId">The app's id with the social network (its configuration, not a secret).</param>
    public LocalSocialSdk(Game game, Func<string?> server, string appId)
    {
        _game = game;
        _server = server;
        _appId = appId;
        _logPath = Path.Combine(game.DataFolder, "social", "events.log");
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Where the events are kept.</summary>
    public string EventLog => _logPath;

    public void Init(Action onInitComplete, Action<bool> onHideApp)
    {
        // Completes on a later frame, as a real SDK's start-up does.
        _game.MainThread.Post(() =>
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_logPath)!);
                IsInitialized = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _game.Log.Warning("The social SDK stand-in can't keep its event log: " + e.Message);
            }
            onInitComplete();
        });
    }

    public void ActivateApp() => Record("activate_app", 1f, null);

    public void LogAppEvent(string name, float value, IReadOnlyDictionary<string, object>? parameters = null) =>
        Record(name, value, parameters);

    private void Record(string name, float value, IReadOnlyDictionary<string, object>? parameters)
    {
        if (!IsInitialized) return;
        var v = value.ToString(CultureInfo.InvariantCulture);
        var extra = parameters is null || parameters.Count == 0 ? "" : " " + string.Join(" ",
            parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture)));
        try { File.AppendAllText(_logPath, $"{DateTime.UtcNow:O} {name} {v}{extra}\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _game.Log.Warning("The social SDK stand-in couldn't write its event log: " + e.Message);
        }
        Send(name, v);
    }

    private void Send(string name, string value)
    {
        var server = (_server() ?? "").TrimEnd('/');
        if (server.Length == 0) return;
        _ = _game.Http.Get(server + EventPath + "?app=" + Uri.EscapeDataString(_appId) + "&event=" + Uri.EscapeDataString(name)
            + "&value=" + Uri.EscapeDataString(value));
    }
}
