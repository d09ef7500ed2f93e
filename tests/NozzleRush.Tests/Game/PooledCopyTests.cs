/*
 * Spawns shipped templates through the engine's pool, releases the copies and checks that the next
 * spawn hands back the same object in the state of a newly instantiated one. The theory alters a
 * copy with UseHard, releases it, spawns again and lets AssertSameState walk both hierarchies in
 * step, with FieldsToCompare choosing the fields and SameValue judging them. The two facts use
 * HoldingOn to place a copy in front of a nozzle with the pointer held, then check what the nozzle
 * still lists once the copy is back in its pool. In each test some stepped time passes between the
 * release and the next spawn.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using NozzleRush.Engine;
using NozzleRush.Engine.Testing;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Game;

/// <summary>
/// The shipped templates the game spawns from its pool, used hard, given back and spawned again: each must come back
/// exactly as a brand-new copy made in the same frame.
/// </summary>
public sealed class PooledCopyTests
{
    private static readonly Vector3 Aside = new(60, 1, 0);

    /// <summary>
    /// Looks the path up in the asset database of this game's runtime; a path that loads nothing
    /// throws with its name instead of passing a null on to the spawn.
    /// </summary>
    private static GameObject Template(GameHarness game, string path) =>
        AssetDatabase.Of(game.runtime)!.Load<GameObject>(path) ?? throw new InvalidOperationException($"no {path}");

    /// <summary>What a life can do to a copy: sucked, shrunk, repainted, pushed, struck, on the sucked layer.</summary>
    private static void UseHard(GameObject copy)
    {
        foreach (var suckable in copy.GetComponentsInChildren<Suckable>(true))
        {
            suckable.OnSuck();
            suckable.SetSuckedLayer(true);
            suckable.hasSuckMaterial = true;
            suckable.suckResistanceTime = 3f;
            // Flipped rather than assigned, so it changes whichever value the template gave it; a
            // constant could happen to match the template and prove nothing. The same goes for
            // useGravity below.
            suckable.IsWeapon = !suckable.IsWeapon;
            suckable.OnShoot();
        }
        foreach (var renderer in copy.GetComponentsInChildren<Renderer>(true))
        {
            // A renderer without a material has no colour to change. A repaint left on this copy
            // shows up later, because AssertSameState compares materials by name and colour.
            if (renderer.sharedMaterial is not null)
                renderer.material!.color = new Color(1, 0, 1, 1);
        }
        foreach (var body in copy.GetComponentsInChildren<Rigidbody>(true))
        {
            body.isKinematic = false;
            body.useGravity = !body.useGravity;
            body.detectCollisions = false;
            body.velocity = new Vector3(7, 8, 9);
            body.angularVelocity = new Vector3(0, 3, 0);
        }
        foreach (var bullet in copy.GetComponentsInChildren<Bullet>(true))
        {
            bullet.isHit = true;
            bullet.AlwaysMiss = true;
            bullet.Speed = 40f;
        }
        foreach (var missile in copy.GetComponentsInChildren<Missile>(true))
        {
            missile.targetingFactor = 0.07f;
            missile.targetingPlayer = false;
        }
        foreach (var trail in copy.GetComponentsInChildren<TrailRenderer>(true))
            trail.enabled = false;
        // Only the root is shrunk and only its first child switched off; the recursive comparison
        // looks at localScale and activeSelf on each level, so either one left over is found.
        copy.transform.localScale *= 0.3f;
        if (copy.transform.childCount > 0)
            copy.transform.GetChild(0).gameObject.SetActive(false);
    }

    [Theory]
    [InlineData("prefabs/props/stream-ball")]
    [InlineData("prefabs/gem")]
    [InlineData("prefabs/enemies/bullet")]
    [InlineData("prefabs/enemies/missile")]
    [InlineData("prefabs/objects/explosion")]
    public void A_shipped_copy_used_hard_and_given_back_comes_back_as_a_new_copy(string path)
    {
        using var game = Autopilot.StartGame();
        var template = Template(game, path);
        var used = EngineObject.Spawn(template, Aside, Quaternion.Identity);
        game.Step(3);
        UseHard(used);
        game.Step(3);
        EngineObject.Release(used);
        // The release is checked only after some stepped time, so one that completes in a later
        // frame counts as well.
        game.StepSeconds(0.1f);
        Assert.True(PrefabPool.IsReleased(used), "released");

        var again = EngineObject.Spawn(template, Aside, Quaternion.Identity);
        // Without this the test could pass by comparing two brand-new copies; it proves that the
        // pool handed out the object that was used hard.
        Assert.Same(used, again);
        // Across the corridor, as far from the camera as the reused copy: far threats size themselves by that distance.
        var fresh = EngineObject.Instantiate(template, new Vector3(-Aside.X, Aside.Y, Aside.Z), Quaternion.Identity);
        // Compared twice: straight after the spawn, and again one frame later, so that whatever
        // the components set up in their first frame is covered too.
        AssertSameState(fresh, again, "woken");
        game.Step();
        AssertSameState(fresh, again, "started");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_ball_given_back_while_the_nozzle_takes_it_in_is_forgotten_by_the_nozzle()
    {
        using var rig = HoldingOn("prefabs/props/stream-ball", 6, out var template, out var ball);
        var suckable = ball.GetComponent<Suckable>()!;
        // Within the last two metres the nozzle switches its collisions off, and the switch-off of a release is not
        // taken for the ball leaving the suction.
        rig.game.StepUntil(() => rig.nozzle.ActiveTargets.Count == 1 && suckable.rb is { detectCollisions: false }, 120, "the ball nearly in");
        // Confirms that the release below strikes in mid-suction; a ball no longer being sucked
        // would leave the assertions after it nothing to prove.
        Assert.True(suckable.IsSucked);
        EngineObject.Release(ball);
        rig.game.StepSeconds(0.1f);
        Assert.Empty(rig.nozzle.ActiveTargets);
        Assert.DoesNotContain(suckable, rig.nozzle.suckedObjects);
        // Letting go of the pointer and respawning 30 units to the side keeps the nozzle from
        // taking the ball in afresh, so a flag found set below would be left over from its earlier
        // life.
        rig.Release();

        var again = EngineObject.Spawn(template, rig.SuckPoint + new Vector3(30, 0, 0), Quaternion.Identity);
        Assert.Same(ball, again);
        // The component fetched before the release can be asked again, since the spawn returned
        // the same object.
        Assert.False(suckable.IsSucked);
        Assert.False(suckable.IsOnSuckedLayer);
        Assert.Equal(template.layer, ball.layer);
        rig.game.StepSeconds(0.5f);
        Assert.Empty(rig.nozzle.ActiveTargets);
        Assert.Empty(rig.game.Errors);
    }

    [Fact]
    public void A_dropped_gem_the_nozzle_swallows_goes_back_to_its_pool_for_the_next_drop()
    {
        using var rig = HoldingOn("prefabs/gem", 4, out var template, out var gem);
        // The test does not release the gem itself: the wait ends only when the game has given it
        // back.
        rig.game.StepUntil(() => PrefabPool.IsReleased(gem), 180, "the gem swallowed and given back");
        Assert.DoesNotContain(gem.GetComponent<Suckable>()!, rig.nozzle.suckedObjects);
        rig.Release();
        rig.game.StepSeconds(0.1f);
        Assert.Same(gem, EngineObject.Spawn(template, rig.SuckPoint + new Vector3(20, 0, 0), Quaternion.Identity));
        Assert.True(gem.activeSelf);
        Assert.Empty(rig.game.Errors);
    }

    /// <summary>The play rig with the shipped content, a copy of <paramref name="path"/> spawned that far in front of the nozzle, and the pointer held.</summary>
    private static PlayRig HoldingOn(string path, float ahead, out GameObject template, out GameObject copy)
    {
        var rig = new PlayRig();
        rig.Load();
        // Must come before Template, which reads the database from this runtime. The pointer is
        // held last, once the copy exists, and the caller disposes the returned rig.
        AssetDatabase.Install(rig.game.runtime, new FolderContentStore(Autopilot.ShippedContent()), typeof(GameSetup).Assembly);
        template = Template(rig.game, path);
        copy = EngineObject.Spawn(template, rig.SuckPoint + new Vector3(0, 0, ahead), Quaternion.Identity);
        rig.Hold();
        return rig;
    }

    /// <summary>
    /// Compares one object and then its children by index, so both hierarchies need the same child
    /// order. The new copy is the expected side, the reused one the actual side.
    /// </summary>
    private static void AssertSameState(GameObject expected, GameObject actual, string when)
    {
        Assert.Equal(expected.activeSelf, actual.activeSelf);
        Assert.Equal(expected.layer, actual.layer);
        Assert.Equal(expected.name, actual.name);
        // Roots skip the position check because the two stand at mirrored places on purpose, x =
        // 60 and x = -60; a child's position is relative to its parent and has to match.
        if (expected.transform.parent is not null)
            Assert.Equal(expected.transform.localPosition, actual.transform.localPosition);
        Assert.Equal(expected.transform.localScale, actual.transform.localScale);
        var ec = expected.GetComponents<Component>();
        var ac = actual.GetComponents<Component>();
        // Types and their order are settled first, because the loop below pairs components by
        // index and casts the partner to the same type.
        Assert.Equal(ec.Select(c => c.GetType()), ac.Select(c => c.GetType()));
        for (var i = 1; i < ec.Length; i++)
        {
            var what = $"{when}: {actual.name}/{ec[i].GetType().Name}";
            if (ec[i] is Behaviour eb)
                Assert.True(eb.enabled == ((Behaviour)ac[i]).enabled, $"{what}.enabled");
            if (ec[i] is Rigidbody er)
            {
                var ar = (Rigidbody)ac[i];
                Assert.Equal((er.isKinematic, er.useGravity, er.detectCollisions, er.velocity, er.angularVelocity),
                    (ar.isKinematic, ar.useGravity, ar.detectCollisions, ar.velocity, ar.angularVelocity));
            }
            // Goes through SameValue, so a copy may hold a material instance of its own as long as
            // count, order, names and colours agree.
            if (ec[i] is Renderer erend)
                Assert.True(SameValue(erend.sharedMaterials, ((Renderer)ac[i]).sharedMaterials), $"{what} materials");
            foreach (var field in FieldsToCompare(ec[i].GetType()))
            {
                var e = field.GetValue(ec[i]);
                var a = field.GetValue(ac[i]);
                Assert.True(SameValue(e, a), $"{what}.{field.Name}: {Describe(a)}, a new copy has {Describe(e)}");
            }
        }
        // Equal counts keep the loop from asking for a child that is not there, and from
        // overlooking extra ones on the reused copy.
        Assert.Equal(expected.transform.childCount, actual.transform.childCount);
        for (var i = 0; i < expected.transform.childCount; i++)
            AssertSameState(expected.transform.GetChild(i).gameObject, actual.transform.GetChild(i).gameObject, when);
    }

    // Every field a content document or Instantiate sets, and a game type's own state besides.
    private static IEnumerable<FieldInfo> FieldsToCompare(Type type)
    {
        var seen = new HashSet<FieldInfo>(Cloner.FieldsOf(type));
        foreach (var f in seen)
            yield return f;
        // Climbs the base types while they belong to the game's assembly and reads each level's
        // declared fields, since reflection on a derived type does not return the private fields
        // of its bases.
        for (var c = type; c is not null && c.Assembly == typeof(Suckable).Assembly; c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // Delegates are skipped here: SameValue would end in a reference check, which two
                // copies with handlers of their own cannot pass.
                if (!seen.Contains(f) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    yield return f;
            }
        }
    }

    // Objects inside the copies are told apart by name; assets and outside objects must be the very same.
    private static bool SameValue(object? e, object? a)
    {
        // The null cases come first, so both values are non-null further down. A pair of unlike
        // kinds matches no case and falls through to the type tests below the switch.
        switch (e, a)
        {
            case (null, null):
                return true;
            case (null, _) or (_, null):
                return false;
            case (Component ec, Component ac):
                return ec.GetType() == ac.GetType() && ec.gameObject.name == ac.gameObject.name;
            case (GameObject eg, GameObject ag):
                return eg.name == ag.name;
            case (Material em, Material am):
                // Magenta left behind by UseHard, for example, fails here against a template of
                // another colour, even though the material's name still agrees.
                return ReferenceEquals(em, am) || (em.name == am.name && em.color == am.color);
            case (string es, string @as):
                return es == @as;
            case (IList el, IList al):
                if (el.Count != al.Count)
                    return false;
                for (var i = 0; i < el.Count; i++)
                {
                    if (!SameValue(el[i], al[i]))
                        return false;
                }
                return true;
        }
        var type = e.GetType();
        if (type.IsValueType)
            return e.Equals(a);
        // Plain serializable objects are compared field by field, as each copy may own an
        // instance; both sides must be of the same type, because the fields are read from both.
        // What remains has to be the same reference.
        if (type.IsDefined(typeof(SerializableAttribute), false))
            return Cloner.FieldsOf(type).All(f => SameValue(f.GetValue(e), f.GetValue(a)));
        return ReferenceEquals(e, a);
    }

    /// <summary>
    /// The failure message is built on each comparison, passed or not, so null has to be handled;
    /// lists are written out element by element.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        IList list => $"[{string.Join(", ", list.Cast<object?>().Select(Describe))}]",
        _ => value.ToString() ?? "?",
    };
}
