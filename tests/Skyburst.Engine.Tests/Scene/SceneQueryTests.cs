/*
 * Checks which objects the scene's lookups by tag and name return, and when a destroyed object
 * stops counting as alive.
 */
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;

namespace Skyburst.Engine.Tests.Scene;

public class SceneQueryTests
{
    [Fact]
    public void FindWithTag_finds_only_active_objects()
    {
        GameObject hidden = null!, shown = null!, parent = null!;
        var game = new TestGame(s =>
        {
            // Made before Shown and given the same tag, so a lookup that ignored activity could
            // return this one.
            hidden = s.CreateObject("Hidden", active: false);
            hidden.Tag = "Player";
            parent = s.CreateObject("Parent");
            shown = s.CreateObject("Shown", parent);
            shown.Tag = "Player";
        });
        Assert.Same(shown, game.Scene.FindTagged("Player"));

        // Shown keeps its own flag, so the lookup has to judge activity through the parent.
        parent.SetActive(false);
        Assert.Null(game.Scene.FindTagged("Player"));

        hidden.SetActive(true);
        Assert.Same(hidden, game.Scene.FindTagged("Player"));
        Assert.Null(game.Scene.FindTagged("Enemy"));
    }

    [Fact]
    public void A_destroyed_object_counts_as_none()
    {
        GameObject player = null!;
        var game = new TestGame(s =>
        {
            player = s.CreateObject("Player");
            player.Tag = "Player";
        });
        var recorder = player.Rec(new List<string>());
        Assert.True(GameObject.IsAlive(player));
        Assert.True(Component.IsAlive(recorder));

        game.Scene.Destroy(player);
        // Before and after the end-of-frame clean-up.
        Assert.Null(game.Scene.FindTagged("Player"));
        Assert.Null(game.Scene.FindByName("Player"));
        Assert.False(GameObject.IsAlive(player));
        Assert.False(Component.IsAlive(recorder));
        game.Step();
        Assert.Null(game.Scene.FindTagged("Player"));
        // Membership in Objects is checked after the step, while the lookups above must change at
        // once.
        Assert.DoesNotContain(player, game.Scene.Objects);
        // Null counts as not alive, so callers can test a reference without a null check.
        Assert.False(GameObject.IsAlive(null));
        Assert.False(Component.IsAlive(null));
    }
}
