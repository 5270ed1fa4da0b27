/*
 * Runs whole offline matches and small staged fights in one game, with no server in the rig. Each
 * test gets its match from OfflineMatch.Start, which returns once the player and five bots stand
 * in the arena, and then drives simulated frames until a condition holds or a fixed number has
 * passed. Code that touches game objects goes through In with the game it belongs to. The first
 * test leaves the player idle and audits the score through change events; the other two silence
 * the bots so that nothing but the staged action decides the result.
 */
using System.Diagnostics;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Core;
using Xunit.Abstractions;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Arena;

public sealed class OfflineMatchTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Courtyard")]
    [InlineData("Foundry")]
    public void Five_bots_play_an_offline_match_to_the_kill_limit_and_everyone_ends_in_the_lobby_with_kills_and_deaths_that_add_up(string map)
    {
        using var rig = new GameRig(withServer: false);
        var clock = Stopwatch.StartNew();
        var game = OfflineMatch.Start(rig, map);
        // The count rises each time StepUntil evaluates its condition, so it equals frames only
        // while that happens once a step. Frames run by Steps must be added by hand.
        var frames = 0;
        var limit = Model(game).MatchSettings.DmKillsToWin;

        // Every kill raises the shooter's count and then the victim's deaths, one after the other on the master;
        // a death with no kill before it is a suicide (the launcher's blast can hit its shooter).
        var pendingKills = 0;
        // These counters are shared by the handlers of all the records, because a kill and the
        // death that belongs to it arrive on two different records.
        var suicides = 0;
        var kills = 0;
        In(game, () =>
        {
            foreach (var record in game.Objects.FindObjectsOfType<TessixArenaPlayer>())
            {
                // Each record gets its own captured copy of the previous state. The event hands
                // over just the new state, so changes can be found only by comparing the two.
                var last = record.PlayerInfo;
                record.PlayerInfoChanged += info =>
                {
                    if (info.Kills > last.Kills)
                    {
                        pendingKills += info.Kills - last.Kills;
                        kills += info.Kills - last.Kills;
                    }
                    // Works death by death, so a jump of two uses up two kills. With pendingKills
                    // at 1, deaths going from 0 to 1 bring it back to 0; with pendingKills at 0,
                    // the same change counts as a suicide.
                    for (var d = last.Deaths; d < info.Deaths; d++)
                    {
                        if (pendingKills > 0)
                            pendingKills--;
                        else
                            suicides++;
                    }
                    // Without this step, the next change of the record, whatever its cause, would
                    // count the same kills and deaths again.
                    last = info;
                };
            }
        });

        rig.StepUntil(() => { frames++; return Humans(game).Any(p => p.IsGameOver); }, "a player reaches the kill limit", timeoutSeconds: 240);
        var gameOverAt = frames;
        // The winner's last kill and its victim's death are written just after the game-over calls.
        rig.Steps(60);
        frames += 60;
        var records = In(game, () => game.Objects.FindObjectsOfType<TessixArenaPlayer>().Select(r => r.PlayerInfo).ToArray());
        Assert.Equal(6, records.Length);
        Assert.Equal(limit, records.Max(r => r.Kills));
        // The match must stop at the first player to reach the limit, so a second record at that
        // number means play went on too long.
        Assert.Single(records, r => r.Kills == limit);
        Assert.Equal(kills, records.Sum(r => r.Kills));
        // Each death has either a kill or a suicide behind it: 20 kills and 2 suicides call for 22
        // deaths.
        Assert.Equal(records.Sum(r => r.Kills) + suicides, records.Sum(r => r.Deaths));
        Assert.Contains(records, r => r.IsBot && r.Kills > 0);

        // A single row is expected because the lobby should list the person alone once the bots
        // are gone.
        rig.StepUntil(() => { frames++; return Model(game).ActiveState is TessixOnlineMatchLobbyState && Bots(game).Count == 0 && Humans(game).Count == 0 && Rows(game).Count == 1; },
            "back in the lobby after the match", timeoutSeconds: 60);
        Assert.Equal("MatchLobby", ActivePanel(game));
        Assert.False(Model(game).MatchSettings.IsInGame);
        var lobbyRecord = Rows(game).Single().PlayerInfo;
        Assert.Equal((0, 0), (lobbyRecord.Kills, lobbyRecord.Deaths));

        output.WriteLine($"{map}: kill limit {limit} after {gameOverAt * Rig.FrameSeconds:0.0} s simulated, lobby after {frames * Rig.FrameSeconds:0.0} s simulated; " +
            $"{clock.Elapsed.TotalSeconds:0.0} s on the wall clock; {records.Sum(r => r.Kills)} kills, {records.Sum(r => r.Deaths)} deaths, {suicides} suicides");
    }

    [Fact]
    public void After_a_death_the_player_holds_a_collected_default_weapon_again_and_its_shots_are_taken()
    {
        using var rig = new GameRig(withServer: false);
        var game = OfflineMatch.Start(rig);
        var me = OwnPlayer(game);
        In(game, () =>
        {
            // With the bots silenced, none of them can start a new attack and kill the player
            // again between the respawn and the trigger test.
            foreach (var bot in Bots(game))
                bot.GetComponent<TessixLobby.Bots.Bot>()!.BotCanShoot = false;
            me.die();
        });
        rig.StepUntil(() => !me.IsDead, "the player respawns", timeoutSeconds: 30);
        rig.Settle(10);
        var weapon = In(game, () => Weapons(me).ActiveWeapon);
        Assert.NotNull(weapon);
        Assert.Equal("Pistol", weapon.WeaponName);
        Assert.True(weapon.IsCollected, "the weapon in hand after the reset counts as collected");

        // The trigger: the left mouse button, held for a few frames.
        Keys(game).PressMouse(0);
        rig.Steps(3);
        Keys(game).ReleaseMouse(0);
        rig.Settle(5);
        // The proof is indirect: pulling the trigger without a collected weapon would leave this
        // text in the log. The whole log is searched, including entries from before the death.
        Assert.DoesNotContain(game.Log.Entries, e => e.Text.Contains("holds no collected weapon"));
    }

    [Fact]
    public void The_player_kills_a_bot_in_front_of_it_with_the_trigger_and_the_kill_counts()
    {
        using var rig = new GameRig(withServer: false);
        var game = OfflineMatch.Start(rig);
        var me = OwnPlayer(game);
        var bots = Bots(game);
        var victim = bots[0];
        In(game, () =>
        {
            // The bots' brains and movers are switched off as well as their guns, so that none
            // walks into the line of fire or away from its place.
            foreach (var bot in bots)
            {
                var brain = bot.GetComponent<TessixLobby.Bots.Bot>()!;
                brain.BotCanShoot = false;
                brain.Enabled = false;
                bot.GetComponent<TessixLobby.Player.TessixPlayerMovement>()!.Enabled = false;
                // The offset is added to the present position, so the bots keep their spacing: one
                // at (3, 0, 2) goes to (3, -20, 2), well below the floor the shot crosses.
                bot.Transform.Position = new System.Numerics.Vector3(0f, -20f, 0f) + bot.Transform.Position;
            }
            me.Transform.SetPositionAndRotation(new System.Numerics.Vector3(-14f, 0.02f, 0f), Tessix.Engine.Rotation.Euler(0f, 90f, 0f));
            // This has to follow the loop, which sends the victim down with the rest. The player
            // at x = -14 faces along +X, so the victim at x = -8 stands 6 units ahead.
            victim.Transform.Position = new System.Numerics.Vector3(-8f, 0.02f, 0f);
            // Brings the physics world up to date with the positions just written, so that shots
            // meet the bodies at their new places.
            Tessix.Engine.Physics.Physics.SyncTransforms();
        });
        rig.Settle(10);

        // One shot a press; between presses the recoil's kick settles, so every shot flies where the hand points.
        for (var shot = 0; shot < 8 && !victim.IsDead; shot++)
        {
            // Up to eight presses are allowed, and the loop ends early once the victim is dead, so
            // the test does not depend on the exact damage of a shot.
            Keys(game).PressMouse(0);
            rig.Steps(3);
            Keys(game).ReleaseMouse(0);
            rig.Steps(150);
        }

        Assert.True(victim.IsDead, $"the bot took the shots: health {victim.ArenaPlayer!.PlayerInfo.Health}");
        rig.Settle(5);
        Assert.Equal(1, me.ArenaPlayer!.PlayerInfo.Kills);
        Assert.Equal(1, victim.ArenaPlayer!.PlayerInfo.Deaths);
    }
}
