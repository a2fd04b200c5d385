/*
 * Pins the dance table: the ten dances' names, scenes, stages, tracks and recording times stand
 * here as literals and are compared with what the static DanceCatalog returns. The remaining tests
 * cover input outside the table, both numbers that are no dance and scene names that are no dance.
 * The tests share no state and can run in any order.
 */
using Quorvel.App.Content;

namespace Quorvel.App.Tests.Content;

public sealed class DanceCatalogTests
{
    [Theory]
    [InlineData(1, "1-EEUU", "United States", "Estados Unidos", "Stage01UnitedStates", 30.5f, 40f)]
    [InlineData(2, "2-Espanya", "Spain", "España", "Stage02Spain", 27.5f, 33f)]
    [InlineData(3, "3-Brasil", "Brazil", "Brasil", "Stage03Brazil", 30.5f, 38f)]
    [InlineData(4, "4-India", "India", "India", "Stage04India", 31.5f, 40f)]
    [InlineData(5, "5-Japon", "Japan", "Japón", "Stage05Japan", 29.5f, 40f)]
    [InlineData(6, "6-China", "China", "China", "Stage06China", 29.5f, 39f)]
    [InlineData(7, "7-Alemania", "Germany", "Alemania", "Stage07Germany", 31.5f, 33f)]
    [InlineData(8, "8-Canada", "Canada", "Canadá", "Stage08Canada", 25.5f, 40.5f)]
    [InlineData(9, "9-Rusia", "Russia", "Rusia", "Stage09Russia", 34f, 36f)]
    [InlineData(10, "10-Sudafrica", "South Africa", "Sudáfrica", "Stage10SouthAfrica", 29.5f, 47f)]
    public void Each_dance_has_its_scene_country_stage_track_and_recording_times(
        int n, string scene, string english, string spanish, string stage, float stop, float check)
    {
        var d = DanceCatalog.For(n);
        Assert.Equal((n, scene, n), (d.Number, d.Scene, d.Track));
        Assert.Equal((english, spanish), (d.CountryName(false), d.CountryName(true)));
        var built = d.MakeStage();
        Assert.Equal((stage, n), (built.GetType().Name, built.Number));
        // The values are compared exactly, which works because halves such as 30.5 have an exact
        // float form.
        Assert.Equal((stop, check), DanceCatalog.RecordingTimes(n));
        Assert.Equal(n, DanceCatalog.NumberOf(scene));
        // The dance is one loop of its own track, so both loop together.
        Assert.Equal(d.TrackInfo.Beats, d.Choreography().LoopBeats, 6);
        Assert.Equal(d.TrackInfo.Bpm, d.Tempo);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(11)]
    public void A_number_that_is_no_dance_means_dance_one_but_its_recording_times_have_their_own_fallback(int n)
    {
        // Same, not Equal: the fallback hands out the catalog's own first entry.
        Assert.Same(DanceCatalog.All[0], DanceCatalog.For(n));
        Assert.Equal("1-EEUU", DanceCatalog.Scene(n));
        // Dance one has 30.5 and 40, so this pair shows that RecordingTimes does not fall back by
        // way of dance one.
        Assert.Equal((10f, 12f), DanceCatalog.RecordingTimes(n));
    }

    [Fact]
    public void Only_dance_scenes_have_a_dance_number()
    {
        Assert.Equal(0, DanceCatalog.NumberOf("Menu"));
        // The lookup is case-sensitive. Its answer 0 means "no dance", and For(0) would turn that
        // into dance one, so a caller has to test for 0 first.
        Assert.Equal(0, DanceCatalog.NumberOf("4-india"));
        Assert.Equal(DanceCatalog.All.Select(d => d.Scene), DanceCatalog.Scenes);
    }
}
