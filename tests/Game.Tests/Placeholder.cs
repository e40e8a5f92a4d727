/*
 * Touches one member of each assembly, so one that cannot load fails here.
 */
namespace HorizonMiner.Game.Tests;

public class AssemblyTests
{
    [Fact]
    public void GameAndContentAssembliesLoad()
    {
        Assert.NotNull(GameAssembly.Assembly);
        Assert.NotNull(HorizonMiner.Content.ContentAssembly.Assembly);
    }
}
