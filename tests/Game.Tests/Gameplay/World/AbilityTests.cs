/*
 * Checks what ship abilities cost, when they switch off and what they do while on. The energy
 * theories run over Kinds, and Make turns each name into a component built on a ship with a known
 * amount of reactor energy, so the same cost rules are asserted for all four abilities. A test
 * activates an ability, moves time on through Host and then reads the ability, the reactor or the
 * object it acts on. Tests that build a ship start the ability with Activate(false) or through the
 * controller, while those without one use Activate(true), which needs no reactor.
 */
using HorizonMiner.Engine.Physics;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Game.Tests.Core;
using static HorizonMiner.Game.Tests.Gameplay.World.WorldTestKit;

namespace HorizonMiner.Game.Tests.Gameplay.World;

[Collection("Game")]
public class AbilityTests : GameFixture
{
    /// <summary>
    /// The renderer and collider are added in the setup callback because the component only holds
    /// references to them, and the test reads both to see that activation enables them.
    /// </summary>
    private static SC_ShipAbilityShield Shield(float soakage, SC_ShipController? ship = null) =>
        Ability<SC_ShipAbilityShield>(Data<SC_SO_AbilityShield>(1f, 1f, (EAbilityStat.ShieldSoakage, soakage)), ship, (go, s) =>
        {
            s.ShieldMeshRenderer = go.AddComponent<MeshRenderer>();
            s.ShieldCollider = go.AddComponent<BoxCollider>();
        });

    /// <summary>
    /// Soakage is the share of the hit the shield takes: 40 × 0.25 = 10. At 1.5 the product would
    /// be 60, but the result is held to the 40 that actually arrived.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 10f)]
    [InlineData(1.0f, 40f)]
    [InlineData(1.5f, 40f)]
    public void Shield_TakesItsSoakageShareOfAHit_AllOfItAboveOne(float soakage, float taken)
    {
        var shield = Shield(soakage);
        // Before activation the answer is 0, which shows that TakeDamage returns the amount
        // absorbed and not the amount let through.
        Assert.Equal(0f, shield.TakeDamage(40f));
        shield.Activate(true);
        Assert.Equal(taken, shield.TakeDamage(40f), 4);
        Assert.True(shield.ShieldCollider!.Enabled);
        Assert.True(shield.ShieldMeshRenderer!.Enabled);
    }

    /// <summary>
    /// Make sends any name it does not list to its lazer arm, so a kind added here without an arm
    /// of its own would quietly test the lazer again.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "boost", "shield", "grav", "lazer" };

    private static SC_ShipAbility Make(string kind, SC_ShipController ship, float activation, float drain) => kind switch
    {
        "boost" => Ability<SC_ShipAbilityBoost>(Data<SC_SO_AbilityBoost>(activation, drain, (EAbilityStat.BoostVerticalRate, 5f)), ship),
        "shield" => Ability<SC_ShipAbilityShield>(Data<SC_SO_AbilityShield>(activation, drain, (EAbilityStat.ShieldSoakage, 0.5f)), ship),
        "grav" => Ability<SC_ShipAbilityGravShield>(WithSound(Data<SC_SO_AbilityGravShield>(activation, drain, (EAbilityStat.GravShieldScale, 2f), (EAbilityStat.GravShieldForce, 3f))), ship),
        _ => Ability<SC_ShipAbilityLazer>(Data<SC_SO_AbilityLazer>(activation, drain, (EAbilityStat.LazerDistance, 10f), (EAbilityStat.LazerDamagePerSecond, 1f)), ship),
    };

    private static SC_SO_AbilityGravShield WithSound(SC_SO_AbilityGravShield d) { d.ShieldAudioEvent = "event:/SFX/GravShield"; return d; }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DrainedReactor_SwitchesTheAbilityOff(string kind)
    {
        // Activation takes 1 of the 3 units at once, and the remaining 2 last two seconds at a
        // drain of 1 per second. The ability must therefore still be on at 1.5 s and be off by 2.5
        // s.
        var ship = Ship(energy: 3f);
        var ability = Make(kind, ship, activation: 1f, drain: 1f);
        ability.Activate(false);
        Assert.True(ability.IsAbilityActive);
        Assert.Equal(2f, ship.Reactor!.CurrentEnergyAmount);

        Host.StepSeconds(1.5f);
        Assert.True(ability.IsAbilityActive);
        Host.StepSeconds(1f);
        Assert.False(ability.IsAbilityActive);
        Assert.True(ship.Reactor.CurrentEnergyAmount >= 0f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void RefusedActivationCost_LeavesTheAbilityOff(string kind)
    {
        // The 0.5 held is less than the cost of 1, and the reactor must still hold 0.5 afterwards:
        // a refused activation takes no part payment.
        var ship = Ship(energy: 0.5f);
        var ability = Make(kind, ship, activation: 1f, drain: 1f);
        ability.Activate(false);
        Assert.False(ability.IsAbilityActive);
        Assert.Equal(0.5f, ship.Reactor!.CurrentEnergyAmount);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ZeroDrain_SwitchesOffInTheFirstActiveFrame_EvenWithFreeEnergy(string kind)
    {
        var ship = Ship(energy: 10f);
        // Free energy rules out an empty reactor as the cause, so the switch-off after one frame
        // comes from the drain of 0 alone. The gravity shield test below also has no drain but
        // stays on, since it runs without a ship.
        ship.Reactor!.SetFreeEnergy(true);
        var ability = Make(kind, ship, activation: 1f, drain: 0f);
        ability.Activate(false);
        Assert.True(ability.IsAbilityActive);
        Host.Step();
        Assert.False(ability.IsAbilityActive);
    }

    [Fact]
    public void TestActivation_WithoutAShip_PaysNothing_AndStaysOn()
    {
        foreach (var kind in new[] { "boost", "shield", "grav", "lazer" })
        {
            // The cast on the first arm gives the switch its type, as four sibling classes offer
            // the compiler no common one for var. Most stats are left out of the data here, so
            // activation and five frames must also work without them.
            var ability = kind switch
            {
                "boost" => (SC_ShipAbility)Ability<SC_ShipAbilityBoost>(Data<SC_SO_AbilityBoost>(1f, 1f), null),
                "shield" => Ability<SC_ShipAbilityShield>(Data<SC_SO_AbilityShield>(1f, 1f), null),
                "grav" => Ability<SC_ShipAbilityGravShield>(WithSound(Data<SC_SO_AbilityGravShield>(1f, 1f)), null),
                _ => Ability<SC_ShipAbilityLazer>(Data<SC_SO_AbilityLazer>(1f, 1f, (EAbilityStat.LazerDistance, 5f)), null),
            };
            ability.Activate(true);
            Host.StepFrames(5);
            Assert.True(ability.IsAbilityActive, kind);
        }
    }

    [Fact]
    public void GravityShield_PushesObstaclesInsideItsField_AwayFromItsCentre_UntilTheyLeave()
    {
        var field = Ability<SC_ShipAbilityGravShield>(WithSound(Data<SC_SO_AbilityGravShield>(0f, 0f, (EAbilityStat.GravShieldScale, 1f), (EAbilityStat.GravShieldForce, 50f))), null,
            (go, _) => go.AddComponent<SphereCollider>().IsTrigger = true);
        // A radius of 3 covers both rocks, at x = 1 and x = -1, so their tags and not their
        // distances decide which one is pushed.
        field.GetComponent<SphereCollider>()!.Radius = 3f;

        GameObject Rock(string tag, Vector3 at)
        {
            var go = GameObject.Create("Rock", null);
            go.Tag = tag;
            go.Transform.Position = at;
            go.AddComponent<SphereCollider>().Radius = 0.2f;
            go.AddComponent<Rigidbody>();
            return go;
        }
        var obstacle = Rock("Obstacle", new Vector3(1f, 0f, 0f));
        var other = Rock("Untagged", new Vector3(-1f, 0f, 0f));

        field.Activate(true);
        Host.StepFrames(10);
        var body = obstacle.GetComponent<Rigidbody>()!;
        Assert.Contains(body, field.RigidbodysToAffect);
        Assert.True(body.Velocity.X > 0.5f);
        Assert.Equal(0f, other.GetComponent<Rigidbody>()!.Velocity.X, 3);

        // The exit is raised by hand, so the result does not depend on how far the rock has
        // travelled by now.
        field.OnTriggerExit(obstacle.GetComponent<SphereCollider>()!);
        Host.StepFrames(2);   // the last push given is still integrated
        var speed = body.Velocity.X;
        Host.StepFrames(10);
        Assert.DoesNotContain(body, field.RigidbodysToAffect);
        Assert.Equal(speed, body.Velocity.X, 2);
    }

    [Fact]
    public void Boost_SetsAndClearsTheEnginesBoost()
    {
        var ship = Ship(energy: 10f);
        var engine = ship.GameObject.AddComponent<SC_ShipEngine>();
        // The boost is given only the ship, so the engine must be reachable through it before
        // activation. The rate of 7 then appears as the Y part of BoostVector, with X left at 0.
        ship.Engine = engine;
        var boost = Ability<SC_ShipAbilityBoost>(Data<SC_SO_AbilityBoost>(1f, 1f, (EAbilityStat.BoostVerticalRate, 7f)), ship);
        boost.Activate(false);
        Assert.Equal(new Vector2(0f, 7f), engine.BoostVector);
        Assert.Equal(5f, engine.AdditionalThrusterParticleVelocity);
        boost.Deactivate();
        Assert.Equal(Vector2.Zero, engine.BoostVector);
        Assert.Equal(0f, engine.AdditionalThrusterParticleVelocity);
    }

    [Fact]
    public void HudIsToldTheRealState_WhenTheReactorSwitchesTheAbilityOff()
    {
        var states = new List<bool>();
        SC_U_Messenger<bool>.AddListener(SC_U_MessengerEvents.ACTIVATE_ABILITY, states.Add);
        // One unit goes on activation and the other drains in a second, so by 1.5 s the reactor
        // has ended the boost without any call to the controller, and the listener must still hear
        // false.
        var ship = Ship(energy: 2f);
        var controller = ship.GameObject.AddComponent<SC_ShipAbilityController>();
        controller.AnnounceActiveState = true;
        controller.CurrentShipAbility = Make("boost", ship, activation: 1f, drain: 1f);

        controller.ActivateAbility();
        Assert.Equal(new[] { true }, states);
        Host.StepSeconds(1.5f);
        Assert.Equal(new[] { true, false }, states);

        controller.ActivateAbility();   // refused: the reactor is empty
        // A refused request is announced too, and with the resulting state: the second false shows
        // that the message carries what happened, not what was asked for.
        Assert.Equal(new[] { true, false, false }, states);
    }
}
