using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Player;
using Tangleleap.World;

namespace Tangleleap.Tests.Player;

/// <summary>The dust under the feet, the hit's flash and knock-back, and the "reduce flashing" switch.</summary>
public class FeedbackTests
{
    public enum Move { DropFromHeight, SmallHop, WalkOnFlat, RunAndTurn, WalkAndTurn }

    [Theory]
    [InlineData(Move.DropFromHeight, 1)]
    [InlineData(Move.SmallHop, 0)]
    [InlineData(Move.WalkOnFlat, 0)]
    [InlineData(Move.RunAndTurn, 1)]
    [InlineData(Move.WalkAndTurn, 0)]
    public void Dust_rises_on_a_landing_from_a_height_and_on_a_fast_turn_but_not_on_a_walk(Move move, int puffs)
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 120);
        var p = w.Spawn(25);
        int before = p.DustPuffs;
        switch (move)
        {
            case Move.DropFromHeight:
                p.Transform.Position = new Vector3(25f, 5f, 0f);
                w.Steps(60);
                break;
            case Move.SmallHop:
                p.Rigid.Velocity = new Vector2(0f, 3f);
                w.Steps(40);
                break;
            case Move.WalkOnFlat:
                w.Press(Key.Right);
                w.Steps(60);
                break;
            case Move.RunAndTurn:
            case Move.WalkAndTurn:
                if (move == Move.RunAndTurn) w.Press(Key.Z);
                w.Press(Key.Right);
                w.Steps(40);
                w.Release(Key.Right);
                w.Press(Key.Left);
                w.Steps(20);
                break;
        }
        Assert.Equal(puffs, p.DustPuffs - before);
    }

    [Fact]
    public void A_puff_stands_on_the_feet_plays_once_and_goes_back_to_its_pool()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 120);
        var p = w.Spawn(25);
        p.Transform.Position = new Vector3(25f, 5f, 0f);
        DustPuff? puff = null;
        for (int i = 0; i < 60 && puff is null; i++)
        {
            w.Steps(1);
            puff = GameObject.FindObjectOfType<DustPuff>();
        }
        Assert.NotNull(puff);
        var look = puff!.GetComponent<SpriteRenderer>()!;
        Assert.Equal("dust_puff", puff.GetComponent<Animator>()!.CurrentClipName);
        Assert.Equal(SortingLayers.Effects, look.SortingLayer);
        Assert.InRange(puff.Transform.Position.Y - DustPuff.HalfHeight, PlayerWorld.GroundTop - 0.15f, PlayerWorld.GroundTop + 0.15f);

        w.Seconds(DustPuff.Seconds + 0.1f);
        Assert.False(puff.GameObject.ActiveSelf);
        var pool = SimplePool.GetPool(w.Engine.Templates.Get(Effects.DustPuffTemplate))!;
        Assert.Equal(1, pool.InactiveCount);

        // The next landing takes the same puff back instead of making one.
        p.Transform.Position = new Vector3(30f, 5f, 0f);
        for (int i = 0; i < 60 && !puff.GameObject.ActiveSelf; i++) w.Steps(1);
        Assert.True(puff.GameObject.ActiveSelf);
        Assert.Equal(0, pool.InactiveCount);
    }

    private static PlayerController BigCharacter(PlayerWorld w, float x)
    {
        w.Ground(-10, 120);
        var p = w.Spawn(x);
        p.IncreaseLifeTo(GameConst.LIFE_BIG);
        w.Seconds(1f);
        Assert.Equal(GameConst.LIFE_BIG, p.lifes);
        return p;
    }

    [Theory]
    [InlineData(-1f, null)]
    [InlineData(+1f, null)]
    [InlineData(-1f, Key.Left)]
    [InlineData(+1f, Key.Right)]
    public void A_hit_that_costs_a_form_knocks_the_character_away_from_the_hitter(float hitterSide, Key? heldTowardHitter)
    {
        using var w = new PlayerWorld();
        var p = BigCharacter(w, 50f);
        if (heldTowardHitter is { } key) w.Press(key);
        w.Steps(1);
        float x0 = w.Position.X;
        p.DecreaseLife(x0 + hitterSide);
        Assert.Equal(GameConst.LIFE_SMALL, p.lifes);

        // Away from the hitter by about speed × time, even with the walk held toward it.
        float furthestAway = 0f;
        bool pushed = false;
        for (int i = 0; i < 50; i++)
        {
            w.Steps(1);
            pushed |= p.IsKnockedBack;
            furthestAway = MathF.Max(furthestAway, (w.Position.X - x0) * -hitterSide);
        }
        Assert.True(pushed);
        float expected = PlayerController.KnockBackSpeed * PlayerController.KnockBackSeconds;
        Assert.InRange(furthestAway, expected * 0.8f, expected * 1.6f);
        if (heldTowardHitter is null) Assert.InRange((w.Position.X - x0) * -hitterSide, expected * 0.8f, expected * 1.6f);
    }

    [Fact]
    public void A_small_character_hit_dies_without_a_knock_back()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 120);
        var p = w.Spawn(50f);
        p.DecreaseLife(49f);
        for (int i = 0; i < 30; i++)
        {
            w.Steps(1);
            Assert.False(p.IsKnockedBack);
        }
        Assert.True(p.isDead);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_flashing_turns_off_the_hurt_flash_and_the_protection_blink(bool reduce)
    {
        using var w = new PlayerWorld();
        w.Game.Store.SetInt(StaticStrings.PrefsReduceFlashing, reduce ? 1 : 0);
        var p = BigCharacter(w, 50f);
        var look = p.characterCustome!;
        p.DecreaseLife(49f);
        w.Steps(1);
        Assert.Equal(!reduce, look.Tint != Color.White);

        bool faint = false;
        for (int i = 0; i < 150; i++)
        {
            w.Steps(1);
            faint |= look.IsBlinkFaint;
        }
        Assert.Equal(!reduce, faint);
        Assert.Equal(Color.White, look.Tint);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_flashing_holds_the_star_tint_instead_of_pulsing_it(bool reduce)
    {
        using var w = new PlayerWorld();
        w.Game.Store.SetInt(StaticStrings.PrefsReduceFlashing, reduce ? 1 : 0);
        w.Ground(-10, 120);
        var p = w.Spawn(50f);
        p.StartProtectedByStar(0);
        bool backToWhite = false;
        for (int i = 0; i < 60; i++)
        {
            w.Steps(1);
            backToWhite |= p.characterCustome!.Tint == Color.White;
        }
        Assert.True(p.isProtectedByStar);
        Assert.Equal(!reduce, backToWhite);
    }

    [Fact]
    public void The_reduce_flashing_switch_is_stored_and_off_by_default()
    {
        using var w = new PlayerWorld();
        Assert.False(DataManager.ReduceFlashing);
        DataManager.ReduceFlashing = true;
        Assert.Equal(1, w.Game.Store.GetInt(StaticStrings.PrefsReduceFlashing, 0));
        Assert.True(DataManager.ReduceFlashing);
    }
}
