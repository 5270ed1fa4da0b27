/*
 * Each test runs an offline match in a rig without a server and sets up its scene by moving bodies
 * directly. Targeting checks place everyone, sync physics and ask the bot for its target inside a
 * single call, so no frame passes and nobody walks out of position. Walking, turning, dying and
 * shooting checks step the rig instead and then read the bot's state. Game objects are changed
 * through In with the game that owns them, and moved bodies are synced to physics before a bot is
 * asked to look or a frame is stepped.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Testing;
using TessixLobby.Bots;
using TessixLobby.Player;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Game.Tests.Arena.OfflineMatch;
using static Tessix.Testing.GameRig;
using Player = TessixLobby.Player.Player;

namespace Tessix.Game.Tests.Arena;

/// <summary>The bots of an offline match on the Courtyard map: whom they pick, where they walk, and how they live and die.</summary>
public sealed class BotTests
{
    // Out of everyone's sight below the floor, for checks that step no frame.
    private static readonly Vector3[] Hidden = [.. Enumerable.Range(0, 6).Select(i => new Vector3(3f * i - 9f, -20f, 0f))];

    /// <summary>
    /// Places are x and z on the ground, and anyone a row leaves out stays hidden. In the first row
    /// the looker at (-14, 0) has the human 8 m away, bot2 5 m and bot3 9 m, so bot2 wins. In the
    /// second bot2 is nearer, 7 m against 8 m, but the wall hides it, so the human is expected.
    /// </summary>
    public static TheoryData<string, string, (string Who, float X, float Z)[], string?> Sightings() => new()
    {
        // Who stands where; the bot that looks is the first, the expected target by name (null: none).
        { "the nearest of several visible", "DM", [("me", -14f, 0f), ("human", -14f, -8f), ("bot2", -14f, 5f), ("bot3", -5f, 0f)], "bot2" },
        { "one behind the low wall, another farther in the open", "DM", [("me", 0f, 14f), ("bot2", 0f, 7f), ("human", 8f, 14f)], "human" },
        { "the only other one behind the low wall", "DM", [("me", 0f, 14f), ("human", 0f, 7f)], null },
        { "nobody in sight", "DM", [("me", -14f, 0f)], null },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void A_bot_picks_the_nearest_enemy_it_can_see(string situation, string mode, (string Who, float X, float Z)[] places, string? expected)
    {
        using var rig = new GameRig(withServer: false);
        var game = OfflineMatch.Start(rig, mode: mode);
        var picked = In(game, () =>
        {
            var cast = Cast(game);
            var parked = 0;
            // Everyone is hidden first, so only those the row names can be seen. Each player takes
            // a spot of its own, which limits the cast to the six entries of Hidden.
            foreach (var player in cast.Values)
                Place(player, Hidden[parked++]);
            foreach (var (who, x, z) in places)
                Place(cast[who], new Vector3(x, 0f, z));
            // No frame runs between the moves and the look, so the new positions are handed to
            // physics here.
            Physics.SyncTransforms();
            var target = cast["me"].GetComponent<Bot>()!.GetTargetEnemy();
            // A null target matches no one in the cast, and the default pair that comes back has a
            // null key, which equals the null a row gives for no target.
            return cast.SingleOrDefault(c => c.Value == target).Key;
        });
        Assert.True(expected == picked, $"{situation}: expected {expected ?? "none"}, picked {picked ?? "none"}");
    }

    /// <summary>
    /// Runs two scenes in one match: a teammate alone in view must give no target, then an enemy
    /// farther off than that teammate must be picked.
    /// </summary>
    [Fact]
    public void In_team_deathmatch_a_bot_never_targets_its_own_team_and_does_target_the_other()
    {
        using var rig = new GameRig(withServer: false);
        var game = OfflineMatch.Start(rig, mode: "TDM");
        In(game, () =>
        {
            var bots = Bots(game);
            var me = bots[0];
            var team = me.ArenaPlayer!.PlayerInfo.Team;
            var everyone = bots.Append(OwnPlayer(game)).ToArray();
            var mates = everyone.Where(p => p != me && p.ArenaPlayer!.PlayerInfo.Team == team).ToArray();
            var enemies = everyone.Where(p => p.ArenaPlayer!.PlayerInfo.Team != team).ToArray();
            // Both groups must have someone in them, because the scenes below use the first of
            // each.
            Assert.NotEmpty(mates);
            Assert.NotEmpty(enemies);

            var parked = 0;
            foreach (var player in everyone)
                Place(player, Hidden[parked++]);
            Place(me, new Vector3(-14f, 0f, 0f));
            Place(mates[0], new Vector3(-12f, 0f, 0f));
            Physics.SyncTransforms();
            Assert.Null(me.GetComponent<Bot>()!.GetTargetEnemy());

            // A teammate beside the line, an enemy farther off in the open.
            Place(mates[0], new Vector3(-12f, 0f, -2f));
            // The enemy is 8 m away and the teammate about 2.8 m, so a choice by distance alone
            // would pick the teammate and fail the check.
            Place(enemies[0], new Vector3(-6f, 0f, 0f));
            Physics.SyncTransforms();
            Assert.Same(enemies[0], me.GetComponent<Bot>()!.GetTargetEnemy());
        });
    }

    /// <summary>
    /// Starts the bot almost on top of a waypoint, so that arrival happens at once, then cuts the
    /// links of the next one to make a dead end.
    /// </summary>
    [Fact]
    public void A_bot_that_reaches_its_destination_walks_on_along_one_of_its_links_and_stops_at_a_dead_end()
    {
        using var rig = new GameRig(withServer: false);
        var game = OfflineMatch.Start(rig);
        var bot = BrainOf(Bots(game)[0]);
        var (east, links) = In(game, () =>
        {
            var waypoint = Waypoint(game, "east");
            return (waypoint, waypoint.ConnectedWaypoints.ToArray());
        });
        In(game, () =>
        {
            // About 0.28 m from the waypoint: near enough for EnableBot to choose it as the
            // destination and for the next frame to count as having reached it.
            Place(bot.GetComponent<Player>()!, east.Transform.Position + new Vector3(0.2f, 0f, 0.2f));
            Physics.SyncTransforms();
            bot.EnableBot();
        });
        Assert.Same(east, bot.Destination);
        rig.Step();
        Assert.Contains(bot.Destination, links);
        Assert.NotEqual(Vector2.Zero, bot.MoveInput);

        // Past the next waypoint, a dead end: the bot stands and waits for its next life.
        var next = bot.Destination!;
        // The links are emptied while the bot is still on its way, so on arrival it finds nowhere
        // to go and its destination becomes null.
        In(game, () => next.ConnectedWaypoints = []);
        rig.StepUntil(() => bot.Destination is null, "the bot reaches " + next.SceneObject.Name, timeoutSeconds: 30);
        var stop = In(game, () => bot.Transform.Position);
        rig.Steps(60);
        Assert.Equal(Vector2.Zero, bot.MoveInput);
        Assert.True(In(game, () => Vector3.Distance(bot.Transform.Position, stop)) < 0.2f, "a bot at a dead end stands");
    }

    [Fact]
    public void A_bot_steps_to_its_right_around_a_bot_right_ahead()
    {
        using var rig = new GameRig(withServer: false);
        var game = OfflineMatch.Start(rig);
        var bots = Bots(game);
        var walker = BrainOf(bots[0]);
        var center = In(game, () => Waypoint(game, "center"));
        In(game, () =>
        {
            Place(bots[0], new Vector3(-6f, 0f, -0.5f));
            walker.EnableBot();
            Assert.Same(center, walker.Destination);
            // Nothing in the way: straight on toward the centre, along +x.
            Place(bots[1], new Vector3(-14f, 0f, 15f));
            Physics.SyncTransforms();
        });
        rig.Step();
        // More than 0.9 of the walk's length along +x means within about 26 degrees of straight
        // ahead. A bot that stands has length zero and fails too.
        Assert.True(walker.WalkDirection.X > 0.9f * walker.WalkDirection.Length(), $"walks toward the centre: {walker.WalkDirection}");
        In(game, () =>
        {
            // The obstacle is placed relative to where the walker is now, since it has already
            // moved for a frame. Its mover and brain are switched off so that it stays in the way.
            Place(bots[1], walker.Transform.Position + new Vector3(0.85f, 0f, 0f));
            bots[1].GetComponent<TessixPlayerMovement>()!.Enabled = false;
            bots[1].GetComponent<Bot>()!.Enabled = false;
            Physics.SyncTransforms();
        });
        rig.Step();
        var d = Vector3.Normalize(walker.WalkDirection);
        Assert.True(d.Z < -0.9f, $"a bot ahead on +x turns the walk clockwise seen from above, to -z: {d}");
    }

    /// <summary>
    /// Follows one bot through death and respawn, checking that its brain and its mover go off and
    /// come back on together.
    /// </summary>
    [Fact]
    public void A_dead_bot_stands_still_and_after_its_respawn_heads_for_the_waypoint_nearest_its_spawn_point()
    {
        using var rig = new GameRig(withServer: false);
        var game = OfflineMatch.Start(rig);
        var body = Bots(game)[0];
        var bot = BrainOf(body);
        // Gives the bot time to get going, so that standing still after death is a change and not
        // just how it began.
        rig.Steps(30);
        In(game, body.die);
        rig.Step();
        var (lying, yaw) = In(game, () => (body.Transform.Position, bot.SoldierTransform!.EulerAngles.Y));
        Assert.False(bot.IsEnabled);
        Assert.False(In(game, () => body.GetComponent<TessixPlayerMovement>()!.Enabled), "a dead bot's mover is off");
        // These frames have to end before the respawn, which would put the body somewhere else.
        rig.Steps(120);
        Assert.True(In(game, () => Vector3.Distance(body.Transform.Position, lying)) < 0.05f, "a dead bot does not walk");
        Assert.Equal(yaw, In(game, () => bot.SoldierTransform!.EulerAngles.Y), 2);

        rig.StepUntil(() => !body.IsDead, "the bot respawns", timeoutSeconds: 30);
        Assert.True(bot.IsEnabled);
        Assert.True(In(game, () => body.GetComponent<TessixPlayerMovement>()!.Enabled));
        // Looked up before another frame is stepped, while the body is still where it respawned;
        // later the bot would have walked on.
        var nearest = In(game, () => game.Objects.FindObjectsOfType<Waypoint>().MinBy(w => Vector3.Distance(w.Transform.Position, body.Transform.Position)));
        Assert.Same(nearest, bot.Destination);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bot_with_nowhere_to_walk_stands_turns_to_a_visible_enemy_and_shoots_it_unless_it_may_not_shoot(bool canShoot)
    {
        using var rig = new GameRig(withServer: false);
        var game = OfflineMatch.Start(rig);
        var bots = Bots(game);
        var bot = BrainOf(bots[0]);
        var human = OwnPlayer(game);
        In(game, () =>
        {
            for (var i = 1; i < bots.Count; i++)
            {
                // Unlike the targeting checks this test steps frames, so the hidden bots also have
                // brain and mover switched off. That leaves the first bot as the only one that can
                // hurt the player.
                Place(bots[i], Hidden[i]);
                bots[i].GetComponent<Bot>()!.Enabled = false;
                bots[i].GetComponent<TessixPlayerMovement>()!.Enabled = false;
            }
            Place(bots[0], new Vector3(-14f, 0f, 0f));
            // Facing away from where the enemy stands.
            bot.SoldierTransform!.Rotation = Rotation.Euler(0f, 270f, 0f);
            Place(human, new Vector3(-6f, 0f, 0f));
            // Takes away the walking only: the checks below still expect the bot to find a target,
            // turn and shoot.
            bot.DisableBot();
            bot.BotCanShoot = canShoot;
            Physics.SyncTransforms();
        });
        Assert.False(In(game, () => bot.IsOnTarget(human)), "facing away, the bot holds its fire");
        rig.Steps(60);
        Assert.Same(human, bot.TargetEnemy);
        Assert.True(In(game, () => Vector3.Distance(bot.Transform.Position, new Vector3(-14f, 0f, 0f))) < 0.1f, "the bot stands");
        var facing = In(game, () => bot.SoldierTransform!.Forward);
        // A forward X above 0.95 is within about 18 degrees of the enemy along +x, after starting
        // out facing -x.
        Assert.True(facing.X > 0.95f, $"the bot turned toward the enemy: {facing}");

        // Once the player's spawn grace is over the bot reacts, settles its aim and fires: within a few seconds.
        var shotAt = () => human.ArenaPlayer!.PlayerInfo.Health < 100 || human.IsDead;
        if (canShoot)
        {
            rig.StepUntil(shotAt, "the bot shoots the player", timeoutSeconds: 6);
        }
        else
        {
            // The bot has already targeted and faced the player in this case too, so full health
            // after the wait shows that BotCanShoot alone held its fire.
            rig.Steps(360);
            Assert.Equal(100, human.ArenaPlayer!.PlayerInfo.Health);
        }
    }

    /// <summary>Every player object of the match by a short name: "me" the first bot, "bot2".. the others, "human" the player.</summary>
    private static Dictionary<string, Player> Cast(EngineHost game)
    {
        var bots = Bots(game);
        var cast = new Dictionary<string, Player> { ["me"] = bots[0], ["human"] = OwnPlayer(game) };
        // Names count from one while the list counts from zero, so bots[1] becomes "bot2".
        for (var i = 1; i < bots.Count; i++)
            cast["bot" + (i + 1)] = bots[i];
        return cast;
    }

    /// <summary>
    /// Sets the body down 2 cm above the given point. Physics is not synced here, so callers do
    /// that once after their last move.
    /// </summary>
    private static void Place(Player player, Vector3 position) => player.Transform.Position = position + new Vector3(0f, 0.02f, 0f);

    /// <summary>
    /// Throws unless exactly one waypoint has the name, so a missing or doubled id stops the test
    /// at once.
    /// </summary>
    private static Waypoint Waypoint(EngineHost game, string id) =>
        game.Objects.FindObjectsOfType<Waypoint>().Single(w => w.SceneObject.Name == TessixLobby.Content.ArenaScene.WaypointName + " " + id);
}
