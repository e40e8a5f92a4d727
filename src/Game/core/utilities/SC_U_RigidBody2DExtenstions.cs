/*
 * Pushes a body away from a point in x and y, weaker with distance; the longer overload adds a
 * push along y.
 */
using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Game;

/// <summary>Explosion pushes for bodies that move in the x-y plane.</summary>
public static class SC_U_RigidBody2DExtenstions
{
    public static void AddExplosionForce(this Rigidbody body, float explosionForce, Vector3 explosionPosition, float explosionRadius)
    {
        var d = body.Position - explosionPosition;
        // The distance includes z: at distance 4 with radius 10 the factor is 0.6, so a force of
        // 100 pushes with 60.
        float wearoff = 1f - d.Length() / explosionRadius;
        var planar = new Vector2(d.X, d.Y);
        // Normalising a zero vector would give NaN.
        if (wearoff <= 0f || planar == Vector2.Zero) return;
        planar = Vector2.Normalize(planar) * (explosionForce * wearoff);
        body.AddForce(new Vector3(planar.X, planar.Y, 0f));
    }

    public static void AddExplosionForce(this Rigidbody body, float explosionForce, Vector3 explosionPosition, float explosionRadius, float upliftModifier)
    {
        AddExplosionForce(body, explosionForce, explosionPosition, explosionRadius);
        body.AddForce(Vector3.UnitY * (explosionForce * (1f - upliftModifier / explosionRadius)));
    }
}
