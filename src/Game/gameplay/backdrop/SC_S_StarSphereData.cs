/*
 * Holds the settings of one star sphere, with its size and colour ranges and separate parallax
 * factors for rotation and translation, next to the star field states.
 */
namespace HorizonMiner.Game;

public enum EStarFieldState { None = 0, Normal = 1, Cinematic = 2 }

/// <summary>One sphere of stars around the main camera.</summary>
[Serializable]
public struct SC_S_StarSphereData
{
    public float SphereRadius;
    public int MaxStars;
    public float MinStarSize;
    public float MaxStarSize;
    public Color MinColor;
    public Color MaxColor;
    public bool Colourise;
    public float RotationParralaxFactor;
    public float TranslationParralaxFactor;
}
