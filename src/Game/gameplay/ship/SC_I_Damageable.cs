namespace HorizonMiner.Game;

/// <summary>Something that takes contact damage; tag is the object tag of whoever deals it.</summary>
public interface SC_I_Damageable
{
    void TakeDamage(float amount, Vector3 point, string tag);
}
