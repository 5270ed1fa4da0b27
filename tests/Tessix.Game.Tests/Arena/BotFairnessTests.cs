using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Testing;
using TessixLobby.Bots;
using TessixLobby.Player;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Game.Tests.Arena.OfflineMatch;
using static Tessix.Testing.GameRig;
using Xunit.Abstractions;

namespace Tessix.Game.Tests.Arena;

/// <summary>
/// A newcomer against one bot on the Courtyard: the bot gives someone who has just spawned in the open a fair moment
/// (it reacts, turns and settles its aim like a person), and yet it does kill a player who just stands there.
/// </summary>
public sealed class BotFairnessTests(ITestOutputHelper output)
{
    private const float BotX = -14f;

    public static TheoryData<string, float, float> Meetings() => new()
    {
        // The bot stands at x = -14 looking along its yaw; the player spawns this far off along +x.
        { "close, the bot already looking at the spawn", 8f, 90f },
        { "close, the bot looking away", 8f, 270f },
        { "across the yard, the bot looking away", 14f, 270f },
    };

    [Theory]
    [MemberData(nameof(Meetings))]
    public void A_player_who_spawns_in_the_open_before_one_bot_lives_a_fair_while_but_is_killed_if_it_just_stands(string situation, float distance, float botYaw)
    {
        using var rig = new GameRig(withServer: false);
        var game = OfflineMatch.Start(rig);
        var bots = Bots(game);
        var bot = BrainOf(bots[0]);
        var me = OwnPlayer(game);
        In(game, () =>
        {
            for (var i = 1; i < bots.Count; i++)
            {
                bots[i].Transform.Position = new Vector3(3f * i - 9f, -20f, 0f);
                bots[i].GetComponent<Bot>()!.Enabled = false;
                bots[i].GetComponent<TessixPlayerMovement>()!.Enabled = false;
            }
            bots[0].Transform.Position = new Vector3(BotX, 0.02f, 0f);
            bot.SoldierTransform!.Rotation = Rotation.Euler(0f, botYaw, 0f);
            bot.DisableBot();
            // The player (re)spawns as the master's respawn call places it: facing the bot, and not shooting back.
            me.Respawn(new Vector3(BotX + distance, 0.02f, 0f), Rotation.Euler(0f, 270f, 0f));
            Assert.True(bot.IsEnemyVisible(me), $"{situation}: the bot can see the spawn");
        });

        var frames = 0;
        float? firstHitAt = null;
        rig.StepUntil(() =>
        {
            frames++;
            if (firstHitAt is null && me.ArenaPlayer!.PlayerInfo.Health < 100)
                firstHitAt = frames * Rig.FrameSeconds;
            return me.IsDead;
        }, $"{situation}: the bot kills the player", timeoutSeconds: 30);
        var diedAt = frames * Rig.FrameSeconds;

        output.WriteLine($"{situation}: first hit {firstHitAt:0.00} s, dead {diedAt:0.00} s after the spawn");
        // Time to look around and run for cover, or to shoot first; yet nobody survives long by standing in the open.
        Assert.True(firstHitAt >= 3.5f, $"{situation}: first hit after {firstHitAt:0.00} s, too soon after the spawn");
        Assert.True(diedAt <= 12f, $"{situation}: a player standing in the open lived {diedAt:0.00} s");
        Assert.Equal(1, bots[0].ArenaPlayer!.PlayerInfo.Kills);
    }

    [Fact]
    public void A_bot_turns_toward_a_new_target_at_a_bounded_rate_and_holds_its_fire_until_it_has_reacted_and_aimed()
    {
        using var rig = new GameRig(withServer: false);
        var game = OfflineMatch.Start(rig);
        var bots = Bots(game);
        var bot = BrainOf(bots[0]);
        var victim = bots[1];
        In(game, () =>
        {
            for (var i = 2; i < bots.Count; i++)
            {
                bots[i].Transform.Position = new Vector3(3f * i - 9f, -20f, 0f);
                bots[i].GetComponent<Bot>()!.Enabled = false;
                bots[i].GetComponent<TessixPlayerMovement>()!.Enabled = false;
            }
            foreach (var other in new[] { OwnPlayer(game), victim })
                other.Transform.Position = new Vector3(other == victim ? 0f : 6f, -20f, 0f);
            victim.GetComponent<Bot>()!.Enabled = false;
            victim.GetComponent<TessixPlayerMovement>()!.Enabled = false;
            bots[0].Transform.Position = new Vector3(BotX, 0.02f, 0f);
            bot.SoldierTransform!.Rotation = Rotation.Euler(0f, 270f, 0f);
            bot.DisableBot();
            Physics.SyncTransforms();
        });
        // Everyone has been in play for longer than the spawn grace; then the victim steps out behind the bot.
        rig.StepUntil(() => victim.SecondsAlive > Bot.SpawnGraceSeconds && OwnPlayer(game).SecondsAlive > Bot.SpawnGraceSeconds, "past the spawn grace");
        In(game, () =>
        {
            victim.Transform.Position = new Vector3(BotX + 8f, 0.02f, 0f);
            Physics.SyncTransforms();
        });

        var lastYaw = In(game, () => bot.SoldierTransform!.EulerAngles.Y);
        var frames = 0;
        var largestTurn = 0f;
        var firedBeforeReacting = false;
        float? firstAimError = null;
        rig.StepUntil(() =>
        {
            frames++;
            if (firstAimError is null && bot.TargetEnemy == victim)
                firstAimError = bot.AimError.Length();
            var yaw = In(game, () => bot.SoldierTransform!.EulerAngles.Y);
            largestTurn = MathF.Max(largestTurn, MathF.Abs(MathUtil.DeltaAngle(lastYaw, yaw)));
            lastYaw = yaw;
            firedBeforeReacting |= victim.ArenaPlayer!.PlayerInfo.Health < 100 && !bot.HasReacted;
            return victim.ArenaPlayer!.PlayerInfo.Health < 100;
        }, "the bot hits the victim", timeoutSeconds: 10);

        Assert.False(firedBeforeReacting, "no hit before the bot has reacted");
        Assert.True(largestTurn <= 200f * Rig.FrameSeconds + 0.01f, $"a half turn is not a snap: {largestTurn:0.0} degrees in one frame");
        // Half a turn at the bounded rate, then the reaction and the settling of the aim.
        Assert.True(frames * Rig.FrameSeconds >= 0.9f, $"hit {frames * Rig.FrameSeconds:0.00} s after stepping out behind the bot");
        // A new target starts some degrees off; by the hit that has settled, bar the shake of the shot itself.
        Assert.True(firstAimError >= 4f, $"the first aim is off: {firstAimError:0.0} degrees");
        Assert.True(bot.AimError.Length() < firstAimError, $"the aim has settled from {firstAimError:0.0} degrees: {bot.AimError}");
    }
}
