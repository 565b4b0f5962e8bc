/*
 * Checks what the player sees when something happens to the character: landing dust, the push and
 * flash of a hit, the star tint, and the slide down the finish pole into the castle. Each test
 * makes its own PlayerWorld, and those that need a character lay ground, spawn it and step the
 * simulation. Effects that come and go are collected over single steps in a flag or a maximum,
 * since one look at the end could miss them. The flashing setting is written to the world's store
 * before the character is spawned. BoxOf and CompareDraw work out the box and drawing order that
 * the castle test compares.
 */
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
        // Read after the spawn, so puffs counted earlier do not enter the difference.
        int before = p.DustPuffs;
        switch (move)
        {
            case Move.DropFromHeight:
                // Moving the character straight up to y 5 gives a fall without a jump, so the puff
                // can only come from the landing.
                p.Transform.Position = new Vector3(25f, 5f, 0f);
                w.Steps(60);
                break;
            case Move.SmallHop:
                // An upward speed of 3 makes a real take-off and landing, but a low one, which
                // must leave the count unchanged.
                p.Rigid.Velocity = new Vector2(0f, 3f);
                w.Steps(40);
                break;
            case Move.WalkOnFlat:
                w.Press(Key.Right);
                w.Steps(60);
                break;
            case Move.RunAndTurn:
            case Move.WalkAndTurn:
                // The two turning cases differ only in Z, held before the walk starts. With it the
                // character is running when it turns and one puff is due; without it the same turn
                // gives none.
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
        // Stepping singly stops the loop on the first step where a puff exists, so it is examined
        // before it plays out. After 60 steps without one, the null check fails the test.
        for (int i = 0; i < 60 && puff is null; i++)
        {
            w.Steps(1);
            puff = GameObject.FindObjectOfType<DustPuff>();
        }
        Assert.NotNull(puff);
        var look = puff!.GetComponent<SpriteRenderer>()!;
        Assert.Equal("dust_puff", puff.GetComponent<Animator>()!.CurrentClipName);
        Assert.Equal(SortingLayers.Effects, look.SortingLayer);
        // The puff's position is its centre, so taking off HalfHeight gives its lower edge, which
        // may lie at most 0.15 above or below the ground's top.
        Assert.InRange(puff.Transform.Position.Y - DustPuff.HalfHeight, PlayerWorld.GroundTop - 0.15f, PlayerWorld.GroundTop + 0.15f);

        w.Seconds(DustPuff.Seconds + 0.1f);
        // Inactive here together with one inactive entry in the pool means the puff was handed
        // back for reuse, not destroyed.
        Assert.False(puff.GameObject.ActiveSelf);
        var pool = SimplePool.GetPool(w.Engine.Templates.Get(Effects.DustPuffTemplate))!;
        Assert.Equal(1, pool.InactiveCount);

        // The next landing takes the same puff back instead of making one.
        p.Transform.Position = new Vector3(30f, 5f, 0f);
        // Waits for this very object to become active again. A newly made puff would leave it
        // inactive and fail the check after the loop.
        for (int i = 0; i < 60 && !puff.GameObject.ActiveSelf; i++) w.Steps(1);
        Assert.True(puff.GameObject.ActiveSelf);
        Assert.Equal(0, pool.InactiveCount);
    }

    /// <summary>
    /// Gives the hit tests a character with a form to lose. A second passes after the growth before
    /// the caller acts, and the life check stops the test here if the growth did not take, so a
    /// later failure is about the hit.
    /// </summary>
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
        // The key stays down for the whole test, so the walk works against the push.
        if (heldTowardHitter is { } key) w.Press(key);
        w.Steps(1);
        float x0 = w.Position.X;
        // The argument is the hitter's x position, one unit to the left or right of the character,
        // and the push direction has to follow from it.
        p.DecreaseLife(x0 + hitterSide);
        Assert.Equal(GameConst.LIFE_SMALL, p.lifes);

        // Away from the hitter by about speed × time, even with the walk held toward it.
        float furthestAway = 0f;
        bool pushed = false;
        for (int i = 0; i < 50; i++)
        {
            w.Steps(1);
            pushed |= p.IsKnockedBack;
            // Multiplying by -hitterSide makes movement away from the hitter positive on both
            // sides. With the hitter on the left (-1), going from 50 to 52 gives 2 × 1 = 2. The
            // maximum is kept because a held key may walk the character back.
            furthestAway = MathF.Max(furthestAway, (w.Position.X - x0) * -hitterSide);
        }
        Assert.True(pushed);
        float expected = PlayerController.KnockBackSpeed * PlayerController.KnockBackSeconds;
        Assert.InRange(furthestAway, expected * 0.8f, expected * 1.6f);
        // With no key held the character must also stay where the push left it. With a key held it
        // can return, so its final place is not checked.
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
            // Checked after each step, because a short knock-back would be over by the end of the
            // loop.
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
        // Stored before BigCharacter spawns the character, so the setting is in place during its
        // whole life.
        w.Game.Store.SetInt(StaticStrings.PrefsReduceFlashing, reduce ? 1 : 0);
        var p = BigCharacter(w, 50f);
        var look = p.characterCustome!;
        p.DecreaseLife(49f);
        w.Steps(1);
        // One step after the hit the tint tells the cases apart: coloured when flashing is
        // allowed, white when it is reduced.
        Assert.Equal(!reduce, look.Tint != Color.White);

        bool faint = false;
        for (int i = 0; i < 150; i++)
        {
            w.Steps(1);
            // A blink alternates, so a single look could fall on its solid phase; the flag
            // remembers whether any of the 150 steps was faint.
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
            // A pulsing tint passes through white and a held one does not, so one white step is
            // enough to tell them apart.
            backToWhite |= p.characterCustome!.Tint == Color.White;
        }
        // Protection still being on means that a white step seen in the loop came from the pulse
        // and not from the star running out.
        Assert.True(p.isProtectedByStar);
        Assert.Equal(!reduce, backToWhite);
    }

    [Fact]
    public void The_reduce_flashing_switch_is_stored_and_off_by_default()
    {
        using var w = new PlayerWorld();
        // Nothing has been stored in this new world, so this reads the default. The store is then
        // read directly to show that the setter writes 1 there.
        Assert.False(DataManager.ReduceFlashing);
        DataManager.ReduceFlashing = true;
        Assert.Equal(1, w.Game.Store.GetInt(StaticStrings.PrefsReduceFlashing, 0));
        Assert.True(DataManager.ReduceFlashing);
    }

    [Theory]
    [InlineData(GameConst.LIFE_SMALL)]
    [InlineData(GameConst.LIFE_BIG)]
    public void The_character_grips_the_pole_slides_down_it_and_ends_inside_the_castle_behind_its_front(int lifes)
    {
        using var w = new PlayerWorld();
        // Registered first, because the finish is fetched by its template name further down.
        Tangleleap.Scenes.LevelTemplates.Register(w.Engine);
        w.Ground(-10, 80);
        var p = w.Spawn(25);
        if (lifes > GameConst.LIFE_SMALL)
        {
            p.IncreaseLifeTo(lifes);
            w.Seconds(1f);
        }
        const float poleX = 32f;
        var finish = w.Engine.Templates.Get("Level/LevelFinish").Instantiate(new Vector3(poleX, 1.8f, 0f));
        var door = finish.Transform.Find(Tangleleap.Scenes.LevelTemplates.CastleDoorOpenName)!.GameObject;
        var front = finish.Transform.Find(Tangleleap.Scenes.LevelTemplates.CastleFrontName)!.GameObject.GetComponent<SpriteRenderer>()!;
        var castle = finish.Transform.Find("Castle")!.GameObject.GetComponent<SpriteRenderer>()!;
        w.Steps(1);
        w.Press(Key.Right);
        // Right is held until the character reaches the finish 7 units away; the limit of 100
        // steps ends the loop if it never gets there.
        for (int i = 0; i < 100 && !p.levelFinished; i++) w.Steps(1);
        Assert.True(p.levelFinished);

        // On the slide: on the pole's left, facing it, its box's front edge at the shaft.
        float y0 = w.Position.Y;
        w.Seconds(0.5f);
        Assert.Equal(poleX - PlayerController.FlagGripOffset, w.Position.X, 3);
        Assert.False(p.isFlipped());
        Assert.True(w.Position.Y < y0);
        float front0 = BoxOf(p).Max.X;
        // Positive means the box stops short of the shaft and negative means it overlaps: a front
        // edge at 31.9 gives 0.1 and passes, one at 32.2 gives -0.2 and fails.
        Assert.InRange(poleX - front0, -0.1f, 0.15f);
        Assert.False(door.ActiveSelf);

        // At the end of the walk: the door is open behind the character (it walks into the hall), and the castle's
        // front, whose doorway is open, covers it whole: every part is past the opening, behind the wall.
        w.Seconds(0.6f + PlayerController.CastleWalkSeconds + 0.1f);
        Assert.True(door.ActiveSelf);
        var (min, max) = front.Bounds;
        var doorLook = door.GetComponent<SpriteRenderer>()!;
        // The opening ends 4/32 = 0.125 units inside the door picture's right edge, so a door
        // ending at x 40 gives 39.875.
        float openingRight = doorLook.Bounds.Max.X - 4f / 32f;
        var look = p.characterCustome!;
        foreach (var r in look.Renderers)
        {
            // The three comparisons fix the order from back to front as castle and open door, then
            // the character's part, then the castle's front. The bounds check after them keeps the
            // part out of the opening, where the front would not cover it.
            Assert.True(CompareDraw(front, r!) > 0, $"{r!.GameObject.Name} is drawn over the castle's front");
            Assert.True(CompareDraw(castle, r!) < 0, $"{r!.GameObject.Name} is hidden by the castle's back");
            Assert.True(CompareDraw(doorLook, r!) < 0, $"{r!.GameObject.Name} is hidden by the open door");
            Assert.True(r!.Bounds.Min.X > openingRight, $"{r!.GameObject.Name} shows through the doorway");
        }
        var box = BoxOf(p);
        Assert.InRange(box.Min.X, min.X, max.X);
        Assert.InRange(box.Max.X, min.X, max.X);
        Assert.True(box.Min.Y >= min.Y - 0.1f && box.Max.Y <= max.Y);
        // Both forms end with their feet where the big form's slide puts them, on the ground (the small one drops off the pole's foot).
        Assert.Equal(PlayerController.FlagSlideEndY - p.Box.Size.Y * 0.5f * p.bigScale.Y, box.Min.Y, 2);
    }

    // The character's box in the world (its collider is off during the level end, so its own bounds are empty).
    private static (Vector2 Min, Vector2 Max) BoxOf(PlayerController p)
    {
        var s = p.Transform.LocalScale;
        // Absolute scales keep the half size positive when the character is mirrored; a negative
        // one would swap Min and Max. Width 2 at scale -1.5 gives a half width of 1.5.
        var half = new Vector2(p.Box.Size.X * MathF.Abs(s.X), p.Box.Size.Y * MathF.Abs(s.Y)) * 0.5f;
        // The offset keeps the scale's sign so that it mirrors with the character: an offset of
        // 0.2 at scale -1.5 moves the centre by -0.3.
        var c = new Vector2(p.Transform.Position.X + p.Box.Offset.X * s.X, p.Transform.Position.Y + p.Box.Offset.Y * s.Y);
        return (c - half, c + half);
    }

    /// <summary>
    /// The layer decides, and the order within it counts only when both layers are equal. A
    /// positive result means that a is drawn over b.
    /// </summary>
    private static int CompareDraw(SpriteRenderer a, SpriteRenderer b) =>
        a.SortingLayer != b.SortingLayer ? a.SortingLayer.CompareTo(b.SortingLayer) : a.SortingOrder.CompareTo(b.SortingOrder);
}
