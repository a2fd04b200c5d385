/*
 * Collects the Phrase values of the text tables by reflection, adds samples built by methods, and
 * reports those with an empty side or the same text in both languages. The failure message lists
 * all the bad ones at once.
 */
using System.Reflection;
using Quorvel.App.Names;

namespace Quorvel.App.Tests.Names;

/// <summary>The tables of two-language texts: no side left empty, no Spanish left as the English.</summary>
public sealed class PhraseTableTests
{
    // Fixed texts, and the methods' sample arguments.
    private static readonly Phrase[] Built =
    [
        MenuTexts.FaceNumber(2), MenuTexts.FaceWithoutPhoto(2), ReplayTexts.NotRecordingInstall("x"),
        ReplayTexts.RecordingNeedsFfmpeg("x"), ReplayTexts.FolderDidNotOpen("/v"), ReplayTexts.NoAppOpened("/v"),
        ReplayTexts.SavedInHd("a.mp4"), ReplayTexts.TimeLeft(0.5, "3 s"),
    ];

    [Fact]
    public void Every_phrase_has_both_languages()
    {
        // Reflection shows a static class as abstract and sealed, so a new table in this namespace
        // is found without being listed.
        var tables = typeof(Phrase).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(Phrase).Namespace && t.IsAbstract && t.IsSealed).ToList();
        // Only public static fields are picked up; a phrase made by a method is checked only if a
        // sample is added to Built.
        var phrases = tables.SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.FieldType == typeof(Phrase)).Select(f => (f.DeclaringType!.Name + "." + f.Name, (Phrase)f.GetValue(null)!))
            .Concat(Built.Select(p => (p.English, p))).ToList();
        // Guards against a search that finds no fields and would let the test pass on the samples
        // alone.
        Assert.True(phrases.Count > Built.Length, "no phrase tables found");
        var bad = phrases.Where(p => string.IsNullOrWhiteSpace(p.Item2.English) || string.IsNullOrWhiteSpace(p.Item2.Spanish)
            || p.Item2.English == p.Item2.Spanish).Select(p => p.Item1).ToList();
        Assert.True(bad.Count == 0, "Not in both languages: " + string.Join(" | ", bad));
    }
}
