namespace HorizonMiner.Game;

/// <summary>Graphics preset; also the index of the render quality level.</summary>
public enum EGraphicsQuality { Low = 0, Medium = 1, High = 2, Custom = 3 }

public enum ETextureQuality { Low = 0, Medium = 1, High = 2 }

public enum EAntiAliasing { Off = 0, FXAA = 1 }

/// <summary>How much of the particle effects are shown.</summary>
public enum EParticleAmount { Off = 0, Some = 1, All = 2 }
