/*
 * Checks the typed properties laid over a Preferences store: a bool kept as an int, a float, and
 * an enum kept by name. The properties of a test share the fixture's _preferences, and a second
 * Preferences on the same path shows what has reached the disk. Between them the tests fix how
 * stored values convert, when defaults are written and how a bad enum name is replaced.
 */
using Tolvane.App.Profile;
using Tolvane.App.Tests.Common.Logs;
using Tolvane.App.Tests.Native;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Profile;

public sealed class PrefsPropertyTests : IDisposable
{
    private readonly TestFolder _folder = new();
    private readonly Preferences _preferences;

    public PrefsPropertyTests() => _preferences = new Preferences(_folder.File("preferences.json"));

    public enum Quality
    {
        Low = 0,
        High = 1,
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The property's default is true, so each false must come from the stored number.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void ABool_IsTrueOnlyForAStoredOne(int stored, bool expected)
    {
        _preferences.SetInt("Sound", stored);

        Assert.Equal(expected, new PrefsBoolProperty(_preferences, "Sound", true).Value);
    }

    [Fact]
    public void FirstReads_StoreAndSaveTheDefaults_AndWritesSaveAtOnce()
    {
        var sound = new PrefsBoolProperty(_preferences, "Sound", true);
        var volume = new PrefsFloatProperty(_preferences, "Volume", 0.75f);

        Assert.True(sound.Value);
        Assert.Equal(0.75f, volume.Value);
        // A clean store after both reads means that the defaults were saved as well as set.
        Assert.False(_preferences.IsDirty);
        Assert.Equal(1, _preferences.GetInt("Sound"));

        sound.Value = false;
        volume.Value = 0.5f;
        var reloaded = new Preferences(_preferences.Path);
        Assert.Equal(0, reloaded.GetInt("Sound"));
        Assert.Equal(0.5f, reloaded.GetFloat("Volume"));
    }

    /// <summary>
    /// A null row stores nothing. "0" and "Low, High" are texts that Enum.TryParse would accept, so
    /// their repair shows that only an exact name counts.
    /// </summary>
    [Theory]
    [InlineData(null, Quality.High, false)]
    [InlineData("Low", Quality.Low, false)]
    [InlineData("High", Quality.High, false)]
    [InlineData("Ultra", Quality.High, true)]
    [InlineData("high", Quality.High, true)]
    [InlineData("0", Quality.High, true)]
    [InlineData("Low, High", Quality.High, true)]
    public void AnEnum_ReadsStoredNamesOnly_AndRepairsAnythingElseWithAnError(string? stored, Quality expected, bool repaired)
    {
        if (stored is not null)
        {
            _preferences.SetString("Quality", stored);
            // Saving clears the dirty state, so a dirty store further down can only come from the
            // repair.
            _preferences.Save();
        }

        using var logs = new LogCapture();
        var quality = new PrefsEnumProperty<Quality>(_preferences, "Quality", Quality.High);

        Assert.Equal(expected, quality.Value);
        if (repaired)
        {
            Assert.Equal("High", _preferences.GetString("Quality"));
            // The repair puts the default in memory but leaves it unsaved.
            Assert.True(_preferences.IsDirty);
            var error = Assert.Single(logs.Problems, line => line.StartsWith("in prefs was wrong value on key Quality", StringComparison.Ordinal));
            Assert.Contains(stored!, error, StringComparison.Ordinal);
        }
        else
        {
            // With no stored value the default is returned without creating the key, unlike the
            // first read of a bool or float.
            Assert.Equal(stored is not null, _preferences.HasKey("Quality"));
            Assert.DoesNotContain(logs.Problems, line => line.Contains("key Quality", StringComparison.Ordinal));
        }

        quality.Value = Quality.Low;
        Assert.Equal("Low", new Preferences(_preferences.Path).GetString("Quality"));
    }
}
