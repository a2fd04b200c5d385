namespace Quorvel.App.Names;

/// <summary>One text of ours in both languages.</summary>
public readonly record struct Phrase(string English, string Spanish)
{
    public string In(bool spanish) => spanish ? Spanish : English;
}
