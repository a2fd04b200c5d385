using Quorvel.Engine.Input;

namespace Quorvel.Platform.Web;

/// <summary>Keys and typed text go to the view clicked last while it is shown; Escape stays with the app (it is the back key).</summary>
internal static class WebViewKeyboard
{
    // Printable keys (the space too) come as typed text; these are the ones that type nothing.
    private static readonly Key[] s_forwarded = [Key.Enter, Key.Backspace, Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down];
    private static WeakReference<WebView>? s_focused;

    public static void Focus(WebView view) => s_focused = new WeakReference<WebView>(view);

    public static bool HasFocus(WebView view) =>
        s_focused is not null && s_focused.TryGetTarget(out var v) && ReferenceEquals(v, view);

    public static IEnumerable<Key> Forwarded => s_forwarded;

    /// <summary>The page's name of a key, or null for keys that stay with the app.</summary>
    public static string? PageKeyName(Key key) => key switch
    {
        Key.Enter => "Enter",
        Key.Backspace => "Backspace",
        Key.Tab => "Tab",
        Key.Left => "ArrowLeft",
        Key.Right => "ArrowRight",
        Key.Up => "ArrowUp",
        Key.Down => "ArrowDown",
        _ => null,
    };
}
