/*
 * Loads the heavy crate from the shipped content into a PlayRig game and lets the nozzle pull at
 * it, reading the crate's outline before, during and after the resistance.
 */
using System.Numerics;
using NozzleRush.Engine;
using NozzleRush.Tests.Acceptance;

namespace NozzleRush.Tests.Game;

/// <summary>The shipped heavy crate, held on by the nozzle: it shows that it resists, then comes loose.</summary>
public sealed class HeavyPropTests
{
    [Fact]
    public void A_heavy_crate_glows_while_it_resists_and_goes_dark_once_it_comes_loose()
    {
        using var rig = new PlayRig();
        rig.Load();
        // The load by path below goes through this database, so it must be installed in the rig's
        // runtime first.
        AssetDatabase.Install(rig.game.runtime, new FolderContentStore(Autopilot.ShippedContent()), typeof(GameSetup).Assembly);
        var template = AssetDatabase.Of(rig.game.runtime)!.Load<GameObject>("prefabs/props/heavy-crate")!;
        var crate = EngineObject.Instantiate(template, rig.SuckPoint + new Vector3(0, 0, 6), Quaternion.Identity);
        var suckable = crate.GetComponent<Suckable>()!;
        var outline = crate.GetComponent<Outline>()!;
        rig.game.Step(5);
        Assert.False(outline.enabled);

        rig.Hold();
        rig.game.StepUntil(() => suckable.suckResistanceTime is > 0f and < 0.6f, 60, "the crate resisting");
        Assert.True(outline.enabled);
        rig.game.StepUntil(() => suckable.IsSucked, 90, "the crate loose");
        // The glow may outlast the resistance by ResistGlow.Hold, so the check waits that long
        // plus 0.05 s, three frames at 60 a second.
        rig.game.StepSeconds(ResistGlow.Hold + 0.05f);
        Assert.False(outline.enabled);
        Assert.Empty(rig.game.Errors);
    }
}
