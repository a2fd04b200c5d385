namespace Quorvel.Platform.Notices;

/// <summary>
/// Where our platform parts (pickers, drop target, recorder, share panel) tell the user in one short line what
/// went wrong and what to do. The app draws it; <paramref name="template"/> is English with {0}-style holes, so
/// the app can put it in the user's language before filling them.
/// </summary>
public interface INoticePresenter
{
    void Show(string template, params string[] args);
}
