/*
 * Checks how a WalkZone takes over the player's walking speed and the nozzle. Zone builds a box
 * the player walks into; PlayRig loads it with a player, and the tests step the game until
 * ZoneWalkSpeed shows that a zone has taken hold or let go. A ZoneWalkSpeed of -1 means that no
 * zone sets the speed, while 0 is a real speed that stops the player, so the two must not be mixed
 * up.
 */
using System.Numerics;
using NozzleRush.Engine;

namespace NozzleRush.Tests.Game;

public sealed class WalkZoneTests
{
    /// <summary>
    /// z is the near edge, not the centre: Zone(4, 10, ...) puts the centre at 4 + 10 / 2 = 9 and
    /// so covers z 4 to 14.
    /// </summary>
    private static WalkZone Zone(float z, float length, float speed, bool shoot, float maxTime = -1f)
    {
        var go = new GameObject("Zone");
        go.transform.position = new Vector3(0, 1, z + length / 2);
        go.AddComponent<BoxCollider>().size = new Vector3(6, 4, length);
        var zone = go.AddComponent<WalkZone>();
        zone.WalkSpeed = speed;
        zone.Shoot = shoot;
        zone.maxTimeSeconds = maxTime;
        return zone;
    }

    [Fact]
    public void A_standing_shooting_zone_stops_the_player_fires_the_store_and_wins()
    {
        using var rig = new PlayRig().Load(r => Zone(4, 10, 0, true), walkSpeed: 4f);
        for (var i = 0; i < 3; i++)
        {
            var s = PlayRig.Add<Suckable>(new Vector3(0, 5, 60));
            s.gameObject.SetActive(false);
            rig.nozzle.suckedObjects.Add(s);
        }
        rig.game.StepUntil(() => rig.player.ZoneWalkSpeed == 0f, 180, "in the zone");
        Assert.True(rig.gm.currentState == GameManager.State.Playing);
        var z = rig.player.transform.position.Z;
        rig.game.StepUntil(() => rig.gm.currentState == GameManager.State.Win, 120, "won");
        Assert.Equal(z, rig.player.transform.position.Z, 1);
        Assert.Empty(rig.nozzle.suckedObjects);
    }

    [Fact]
    public void A_time_limit_ends_the_zone_while_the_player_is_still_inside()
    {
        using var rig = new PlayRig().Load(r => Zone(2, 10, 0, true, maxTime: 3f), walkSpeed: 2f);
        var s = PlayRig.Add<Suckable>(new Vector3(0, 5, 60));
        s.gameObject.SetActive(false);
        rig.nozzle.suckedObjects.Add(s);
        // An interval far longer than the test keeps the store from being fired off, so it is the
        // time limit that ends the zone.
        rig.nozzle.shootInterval = 100f;
        rig.game.StepUntil(() => rig.player.ZoneWalkSpeed == 0f, 120, "in the zone");
        rig.game.StepSeconds(1f);
        Assert.True(rig.nozzle.isBlowing);
        // 1 + 2.1 = 3.1 s, just past the 3 s limit; at speed 0 the player cannot have walked out.
        rig.game.StepSeconds(2.1f);
        Assert.Equal(-1f, rig.player.ZoneWalkSpeed);
        Assert.False(rig.nozzle.isBlowing);
        Assert.Null(EngineObject.FindObjectOfType<WalkZone>());
        var z = rig.player.transform.position.Z;
        rig.game.StepSeconds(0.5f);
        // Half a second at walk speed 2 covers about 1 unit; 0.8 leaves some slack.
        Assert.True(rig.player.transform.position.Z > z + 0.8f, "walks on at its own speed");
    }

    [Fact]
    public void Leaving_the_first_of_two_overlapping_zones_resets_the_speed_though_the_second_holds_the_player()
    {
        using var rig = new PlayRig().Load(r =>
        {
            // The zones cover z 2 to 6 and 4 to 14. The second one's 0.5 replaces the 1 at about z
            // 4, and leaving the first at about z 6 sets -1 with some 8 units of the second still
            // ahead.
            Zone(2, 4, 1f, false);
            Zone(4, 10, 0.5f, false);
        }, walkSpeed: 3f);
        rig.game.StepUntil(() => rig.player.ZoneWalkSpeed == 0.5f, 240, "entered the second zone");
        rig.game.StepUntil(() => rig.player.ZoneWalkSpeed == -1f, 600, "left the first zone");
        Assert.True(rig.player.transform.position.Z < 14f, "still inside the second zone");
    }
}
