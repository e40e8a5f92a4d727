namespace HorizonMiner.Game;

/// <summary>The states of one run.</summary>
public enum EGameState
{
    INIT = 0,
    MINING = 1,
    FLYING = 2,
    MOTHERSHIP = 3,
    GAMEOVER = 4,
    NONE = 5,
}

public enum EGameOutcome
{
    VICTORY = 0,
    DEFEAT = 1,
    NONE = 2,
}

/// <summary>HUD layers gameplay shows. None is a bit of its own so "nothing" can still be told apart from "unset".</summary>
[Flags]
public enum EHUDLayer
{
    None = 1,
    Ship = 2,
    Miner = 4,
    Resources = 8,
    Pause = 16,
    Launch = 32,
    Warning = 64,
    Mining = Miner | Resources | Pause | Launch | Warning,
    Flying = Ship | Miner | Resources | Pause | Warning,
}

/// <summary>What one run gathered, handed to the end-of-run screen and the profile by value.</summary>
public struct SC_S_GameStats
{
    public int IronGained;
    public int IronPickedUp;
    public int NickelGained;
    public int NickelPickedUp;
    public int PlatinumGained;
    public int PlatinumPickedUp;
    public int CreditsGained;
    public float MaxCargoSpace;
    public float CurrentCargoSpace;
    public EGameOutcome GameOutcome;
    public float CurrentHealth;
    public float MaxHealth;
    public bool HasResumed;

    public SC_S_GameStats() { GameOutcome = EGameOutcome.NONE; }

    public void Restart()
    {
        IronGained = IronPickedUp = NickelGained = NickelPickedUp = PlatinumGained = PlatinumPickedUp = 0;
        CreditsGained = 0;
        MaxCargoSpace = CurrentCargoSpace = 0f;
        CurrentHealth = MaxHealth = 0f;
        GameOutcome = EGameOutcome.NONE;
        HasResumed = false;
    }
}

/// <summary>One portion of what the mining asteroid yields in one mining step.</summary>
public struct SC_S_MinedResource
{
    public EMiningResource Resource;
    public float Amount;

    public SC_S_MinedResource(EMiningResource resource, float amount)
    {
        Resource = resource;
        Amount = amount;
    }
}
