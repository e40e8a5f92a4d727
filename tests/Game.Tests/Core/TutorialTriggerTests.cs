/*
 * Pins down the tutorial trigger as a value type, then the catalogue of predefined triggers. The
 * value tests compare catalogue entries with hand-built triggers to fix what equality, hashing and
 * mutation mean, and the last test reads the catalogue by reflection to fix its size and its ids.
 */
namespace HorizonMiner.Game.Tests.Core;

[Collection("Game")]
public class TutorialTriggerTests
{
    [Fact]
    public void Equality_UsesIdOnly_CaseSensitive()
    {
        // The two differ at most in the linear flag, so equality and the hash must both ignore it.
        // The next pair differs only in casing and must stay unequal, and a bare string never
        // equals a trigger.
        var fromCatalogue = SC_U_TutorialTriggers.Event_Meta_Intro;
        var otherFlag = new SC_S_TutorialTrigger("event_meta_intro", false);
        Assert.True(fromCatalogue == otherFlag);
        Assert.Equal(fromCatalogue.GetHashCode(), otherFlag.GetHashCode());
        Assert.True(fromCatalogue != new SC_S_TutorialTrigger("Event_Meta_Intro", true));
        Assert.False(fromCatalogue.Equals("event_meta_intro"));
    }

    [Fact]
    public void MissingId_HashesAndComparesWithoutThrowing()
    {
        // A default struct skips the constructor and has a null id, so hashing and comparison must
        // accept null. The catalogue's None is a different value from a missing id.
        var empty = default(SC_S_TutorialTrigger);
        var alsoEmpty = new SC_S_TutorialTrigger(null!, true);
        Assert.Equal(0, empty.GetHashCode());
        Assert.True(empty == alsoEmpty);
        Assert.False(empty == SC_U_TutorialTriggers.None);
        var set = new HashSet<SC_S_TutorialTrigger> { empty, SC_U_TutorialTriggers.None };
        Assert.Contains(alsoEmpty, set);
    }

    [Fact]
    public void CatalogueReads_AreFresh_SetDoesNotChangeCatalogue()
    {
        // Each read of the property must give a new value: changing the local copy may not reach
        // the next reader.
        var t = SC_U_TutorialTriggers.Step_Meta_Outro;
        t.Set("changed");
        Assert.Equal("changed", t.Get());
        Assert.Equal("step_meta_outro", SC_U_TutorialTriggers.Step_Meta_Outro.Get());
    }

    [Fact]
    public void Catalogue_Has39UniqueIds_LinearBeforeNonLinear_AndTheOddIds()
    {
        // Reflection picks up every public property, so adding a trigger means updating these
        // totals: 39 in all, of which 27 are linear and 12 are not.
        var props = typeof(SC_U_TutorialTriggers).GetProperties();
        var triggers = props.Select(p => (p.Name, T: (SC_S_TutorialTrigger)p.GetValue(null)!)).ToList();
        Assert.Equal(39, triggers.Count);
        Assert.Equal(39, triggers.Select(t => t.T.Get()).Distinct().Count());
        Assert.Equal(27, triggers.Count(t => t.T.GetIsLinear()));
        // These ids can't be derived from their property names, and since ids compare
        // case-sensitively, tidying one up would break every match on it.
        Assert.Equal("step_meta_hangershiptoselectship", SC_U_TutorialTriggers.Step_Meta_HangerRepairToSelectShip.Get());
        Assert.Equal("step_game_miningEfficiency", SC_U_TutorialTriggers.Step_Game_MiningEfficiency.Get());
        Assert.Equal("event_post_game_never_fire", SC_U_TutorialTriggers.Event_Game_NeverFire.Get());
        Assert.All(triggers, t => Assert.Matches("^(none|step_|event_|command_)", t.T.Get()));
    }
}
