/*
 * Tests how GameSettingsWrapper picks the preset in force for a player's experience and what it
 * exposes afterwards. The constructor chooses for experience 0, and UpdateSettingsPreset chooses
 * again and replaces the preset-dependent wrappers. Documents come from SettingsDocuments, whose
 * presets can be told apart by one radius, so most tests read that radius to see which preset won.
 */
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Tests.Settings;

public sealed class GameSettingsWrapperTests
{
    // Each preset's FindNeutralSquadRadius equals its Exp, which tells the chosen preset apart.
    [Theory]
    [InlineData(new[] { 0, 100, 300 }, 0f, 0)]
    [InlineData(new[] { 0, 100, 300 }, 99f, 0)]
    [InlineData(new[] { 0, 100, 300 }, 99.9f, 0)]
    [InlineData(new[] { 0, 100, 300 }, 100f, 100)]
    [InlineData(new[] { 0, 100, 300 }, 299f, 100)]
    [InlineData(new[] { 0, 100, 300 }, 300f, 300)]
    [InlineData(new[] { 0, 100, 300 }, 10000f, 300)]
    [InlineData(new[] { 300, 0, 100 }, 0f, 0)]
    [InlineData(new[] { 300, 0, 100 }, 99f, 0)]
    [InlineData(new[] { 300, 0, 100 }, 100f, 100)]
    [InlineData(new[] { 300, 0, 100 }, 299f, 100)]
    [InlineData(new[] { 300, 0, 100 }, 300f, 300)]
    [InlineData(new[] { 100, 0 }, 50f, 0)]
    [InlineData(new[] { -20, 50 }, 0f, -20)]
    [InlineData(new[] { -20, 50 }, 50f, 50)]
    public void UpdateSettingsPreset_ChoosesLargestExpNotAboveExperience_InAnyDocumentOrder(int[] exps, float playerExp, int expected)
    {
        // The constructor already needs a preset at or below 0, so every row includes one. With
        // 300, 0, 100 and experience 299, the 300 is too high and 100 is the largest left; 99.9
        // still gives 0, so experience is not rounded up.
        var wrapper = new GameSettingsWrapper(SettingsDocuments.Document(exps));
        wrapper.UpdateSettingsPreset(playerExp);
        Assert.Equal(expected, wrapper.PlayerSettingsWrapper.FindNeutralSquadRadius);
    }

    /// <summary>
    /// When no preset qualifies the previous choice stands, with no fall back to the lowest. In the
    /// first row 60 selects 50, and -5 then matches neither 0 nor 50, so 50 remains.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 50 }, 60f, -5f, 50)]
    [InlineData(new[] { 0, 50 }, 0f, -5f, 0)]
    [InlineData(new[] { 0, 50 }, 60f, float.NegativeInfinity, 50)]
    public void UpdateSettingsPreset_BelowEveryPreset_KeepsPresetInForceButRebuildsWrappers(int[] exps, float first, float second, int expected)
    {
        var wrapper = new GameSettingsWrapper(SettingsDocuments.Document(exps));
        wrapper.UpdateSettingsPreset(first);
        // Taken before the second update so that object identity can be compared across it.
        PlayerSettingsWrapper player = wrapper.PlayerSettingsWrapper;
        SquadSettingsWrapper squad = wrapper.SquadSettingsWrapper;
        DeathCircleSettingsWrapper circle = wrapper.DeathCircleSettingsWrapper;
        BotSettings bots = wrapper.BotSettings;

        wrapper.UpdateSettingsPreset(second);

        Assert.Equal(expected, wrapper.PlayerSettingsWrapper.FindNeutralSquadRadius);
        // BotSettings is the document's own object and stays the same while the preset does. The
        // three wrappers are created again on each update, so a new wrapper instance is no sign
        // that the preset changed.
        Assert.Same(bots, wrapper.BotSettings);
        Assert.NotSame(player, wrapper.PlayerSettingsWrapper);
        Assert.NotSame(squad, wrapper.SquadSettingsWrapper);
        Assert.NotSame(circle, wrapper.DeathCircleSettingsWrapper);
        // The old wrappers keep answering for whoever still holds them.
        Assert.Equal(expected, player.FindNeutralSquadRadius);
    }

    [Fact]
    public void Constructor_ChoosesThePresetForExperienceZero()
    {
        // The matching preset sits in the middle, so picking the first or the last entry would
        // fail.
        GameSettings document = SettingsDocuments.Document(100, 0, 50);
        var wrapper = new GameSettingsWrapper(document);
        Assert.Equal(0f, wrapper.PlayerSettingsWrapper.FindNeutralSquadRadius);
        Assert.Same(document.SettingsPresets.SettingsPresets[1].Preset.BotSettings, wrapper.BotSettings);
        // These four belong to the document, not to a preset, and are handed out by reference.
        Assert.Same(document.ReleaseSettings, wrapper.ReleaseSettings);
        Assert.Same(document.LevelingSettings, wrapper.LevelingSettings);
        Assert.Same(document.CameraSettings, wrapper.CameraSettings);
        Assert.Same(document.EnvironmentSettings, wrapper.EnvironmentSettings);
    }

    [Fact]
    public void UpdateSettingsPreset_WithEqualExps_TakesTheLastInDocumentOrder()
    {
        GameSettings document = SettingsDocuments.Document(0, 10, 10);
        // Document gives both presets with Exp 10 a radius of 10, so distinct values are set to
        // show which of them wins.
        document.SettingsPresets.SettingsPresets[1].Preset.PlayerSettings.FindNeutralSquadRadius = 1f;
        document.SettingsPresets.SettingsPresets[2].Preset.PlayerSettings.FindNeutralSquadRadius = 2f;
        var wrapper = new GameSettingsWrapper(document);
        wrapper.UpdateSettingsPreset(10f);
        Assert.Equal(2f, wrapper.PlayerSettingsWrapper.FindNeutralSquadRadius);
    }

    /// <summary>
    /// Guards against sorting the document's own array in place while looking for the preset; the
    /// caller's order must survive.
    /// </summary>
    [Fact]
    public void UpdateSettingsPreset_LeavesTheDocumentOrderUntouched()
    {
        GameSettings document = SettingsDocuments.Document(300, 0, 100);
        var wrapper = new GameSettingsWrapper(document);
        wrapper.UpdateSettingsPreset(150f);
        Assert.Equal([300, 0, 100], document.SettingsPresets.SettingsPresets.Select(p => p.Exp));
    }

    /// <summary>
    /// Unlike a later update, the constructor has no earlier preset to keep, so with 10 and 20 as
    /// the lowest choices it must throw.
    /// </summary>
    [Fact]
    public void Constructor_WithoutPresetForExperienceZero_Throws()
    {
        Assert.Throws<ArgumentException>(() => new GameSettingsWrapper(SettingsDocuments.Document(10, 20)));
    }
}
