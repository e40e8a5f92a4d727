using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game;

/// <summary>One tab of a tab bar, set on the owning screen.</summary>
[Serializable]
public struct SC_S_TabData
{
    public LocalizedString Name;
    public ETab TabIdentifier;
    public GameObject? TabObject;
}

public delegate void OnTabSelectedDelegate(ETab tab);
public delegate void OnTabUnSelectedDelegate();
