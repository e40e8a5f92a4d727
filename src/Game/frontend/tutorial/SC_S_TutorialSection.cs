using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Game;

/// <summary>One row of a controller's table: which section asset a tutorial section loads.</summary>
[Serializable]
public struct SC_S_TutorialSection
{
    public ETutorialSection Section;
    public AssetReference TutorialSectionAssRef;

    public SC_S_TutorialSection(ETutorialSection section, AssetReference reference)
    {
        Section = section;
        TutorialSectionAssRef = reference;
    }
}
