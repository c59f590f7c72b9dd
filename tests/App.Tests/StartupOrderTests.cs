using Tessamoor.Engine.Core;
using Tessamoor.Game.Core;

namespace Tessamoor.App.Tests;

/// <summary>The order of the real start-up: the engine's after-first-scene hooks and the first scene's objects.</summary>
public sealed class StartupOrderTests
{
    [Fact]
    public async Task The_after_first_scene_hooks_run_only_once_the_first_scenes_game_manager_exists()
    {
        await using var world = await StartupWorld.StartAsync();
        var managerFrame = -1;
        var dispatcherFrame = -1;

        for (var frame = 0; frame < 600 && dispatcherFrame < 0; frame++)
        {
            world.Step();
            if (managerFrame < 0 && GameManager.Instance is not null)
            {
                managerFrame = frame;
            }

            // The main-thread dispatcher is made by the first hook.
            if (SceneObject.Find(nameof(MainThreadDispatcher)) is not null)
            {
                dispatcherFrame = frame;
            }
        }

        Assert.True(managerFrame >= 0, "the game manager was never placed");
        Assert.True(dispatcherFrame > managerFrame, $"the hooks ran on frame {dispatcherFrame}, the game manager came on frame {managerFrame}");
    }
}
