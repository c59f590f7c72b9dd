/*
 * Checks when a TipRequirementSetting counts as met, and which target it names as still in the
 * way. Targets are plain scene objects that the tests switch off one by one.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Game.Level;

namespace Tessamoor.Game.Tests.Level.Data;

public sealed class TipRequirementSettingTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private static TipRequirement On(SceneObject target) => new() { target = target, featureIndex = -1 };

    [Fact]
    public void Requirements_are_met_as_their_targets_are_switched_off_and_the_first_active_one_is_in_the_way()
    {
        var crates = new SceneObject("crates");
        var reeds = new SceneObject("reeds");
        var setting = new SceneObject("point").AddComponent<TipRequirementSetting>();
        // The order of the list decides which obstacle is named: with both active it is crates,
        // and reeds only once crates is off.
        setting.requirements = [On(crates), On(reeds)];

        Assert.False(setting.RequirementMeet());
        Assert.Same(crates, setting.GetFirstUnmeetRequirement()!.target);

        crates.SetActive(false);
        Assert.False(setting.RequirementMeet());
        Assert.Same(reeds, setting.GetFirstUnmeetRequirement()!.target);

        reeds.SetActive(false);
        Assert.True(setting.RequirementMeet());
        Assert.Null(setting.GetFirstUnmeetRequirement());
    }

    [Fact]
    public void A_target_inactive_only_through_its_parent_still_stands_in_the_way()
    {
        var shed = new SceneObject("shed");
        var tarp = new SceneObject("tarp");
        tarp.Transform.SetParent(shed.Transform);
        var setting = new SceneObject("point").AddComponent<TipRequirementSetting>();
        setting.requirements = [On(tarp)];

        // This leaves the tarp's own active flag on. The requirement goes by that flag and not by
        // whether the tarp is active in the hierarchy, so it stays unmet.
        shed.SetActive(false);

        Assert.False(setting.RequirementMeet());
    }

    [Fact]
    public void An_empty_list_is_met_and_every_setting_registers_with_the_level_manager_when_created()
    {
        var setting = new SceneObject("point").AddComponent<TipRequirementSetting>();

        Assert.True(setting.RequirementMeet());
        // The set is static, and the test expects this setting alone in it, so settings left over
        // from elsewhere would make it fail.
        Assert.Equal([setting], LevelManager.tipRequirementPointSet);
    }
}
