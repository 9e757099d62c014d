/*
 * Checks which values the remote configuration manager answers after an offline start, after
 * fetching a JSON document, in a later offline run over the same data, and after documents that
 * are malformed or hold wrong types. Tests that need a document write it into a temporary folder
 * and pass its path as RemoteConfigSource; the same folder is the fixture's data folder, so stored
 * preferences can outlive one fixture. A fixture that is handed a folder does not own it, which is
 * why these tests delete it in their own finally block, after the fixture has been disposed.
 */
using Game.services;
using Platform.Sdk;

namespace Game.Tests.services;

public class RemoteConfigTests
{
    /// <summary>
    /// Creates the folder first because TempDir.New only makes up a path. The returned file path
    /// goes straight into RemoteConfigSource.
    /// </summary>
    private static string Document(string dir, string json)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "remote.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Authored_list_holds_every_placeholder_with_the_type_its_readers_need()
    {
        var list = RemoteConfigDefaults.Authored();
        // A new placeholder needs an authored entry at its place in the enum's value order, and
        // this count has to move with it.
        Assert.Equal(46, list.Count);
        Assert.Equal(Enum.GetValues<AD_Placeholders>(), list.Select(v => v.AD_Placeholders));
        // These are read through the integer getter. Single also fails the test if a placeholder
        // is authored twice.
        Assert.All(new[] { AD_Placeholders.CappingTime, AD_Placeholders.InteractiveAdIdleTime, AD_Placeholders.CurrentVersion, AD_Placeholders.RateUsOnLevel, AD_Placeholders.RateUsJump },
            p => Assert.Equal(RemoteConfigVariableType.IntegerType, list.Single(v => v.AD_Placeholders == p).variableType));
        // A new install sees the placements on and nothing hidden.
        Assert.True(list.Single(v => v.AD_Placeholders == AD_Placeholders.OnPause).boolValue);
        Assert.False(list.Single(v => v.AD_Placeholders == AD_Placeholders.HideAllAds).boolValue);
        Assert.Equal(30, list.Single(v => v.AD_Placeholders == AD_Placeholders.CappingTime).integerValue);
    }

    [Fact]
    public void First_run_offline_answers_the_authored_values_and_stores_nothing()
    {
        using var f = new ServicesFixture(new ServiceSettings { Offline = true });
        // Started does not check whether its wait succeeded, so an offline run uses up the time
        // limit and carries on with isInitialized still false.
        f.Started();
        Assert.False(f.Config.isInitialized);
        Assert.Equal(30, f.Config.GetRemoteConfigIntegerValue(AD_Placeholders.CappingTime));
        Assert.True(f.Config.GetRemoteConfigBoolValue(AD_Placeholders.BannerShow));
        // With no stored key, a later run still starts from the authored values.
        Assert.False(f.Host.Prefs.HasKey("CappingTime"));
    }

    [Fact]
    public void Fetched_values_are_stored_and_stay_in_force_in_a_later_offline_run()
    {
        var dir = TempDir.New();
        try
        {
            // BannerShow and RateUsJump are left out on purpose: the assertions on them below show
            // what a missing key turns into.
            var doc = Document(dir, """{"HideAllAds": true, "CappingTime": 12, "OnPause": false}""");
            // The block form disposes the first host before the second one opens the same folder.
            using (var online = new ServicesFixture(new ServiceSettings { RemoteConfigSource = doc }, dir))
            {
                online.Started();
                Assert.True(online.Config.isInitialized);
                Assert.True(online.LoggedLine("RemoteConfigInIt"));
                Assert.True(online.Config.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds));
                // Keys the server dropped read as off from then on.
                Assert.False(online.Config.GetRemoteConfigBoolValue(AD_Placeholders.BannerShow));
                // A missing integer key reads as 0 once a document has been accepted; it does not
                // fall back to the authored number.
                Assert.Equal(0, online.Config.GetRemoteConfigIntegerValue(AD_Placeholders.RateUsJump));
            }
            // This run has neither a source nor a connection, so the 12 read below can only come
            // from what the first run stored; the authored value is 30.
            using var offline = new ServicesFixture(new ServiceSettings { Offline = true }, dir);
            offline.Started();
            Assert.False(offline.Config.isInitialized);
            Assert.True(offline.Config.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds));
            Assert.Equal(12, offline.Config.GetRemoteConfigIntegerValue(AD_Placeholders.CappingTime));
            Assert.False(offline.Config.GetRemoteConfigBoolValue(AD_Placeholders.OnPause));
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void A_value_of_the_wrong_type_is_ignored_with_a_warning_and_the_others_apply()
    {
        var dir = TempDir.New();
        try
        {
            // Two bad and two good entries: text is no integer, so CappingTime stays 30, and the
            // number 1 is not taken as a boolean, so HideAllAds stays false. RateUsOnLevel becomes
            // 7 and BannerShow goes off.
            var doc = Document(dir, """{"CappingTime": "thirty", "HideAllAds": 1, "RateUsOnLevel": 7, "BannerShow": false}""");
            using var f = new ServicesFixture(new ServiceSettings { RemoteConfigSource = doc }, dir);
            f.Started();
            Assert.Equal(30, f.Config.GetRemoteConfigIntegerValue(AD_Placeholders.CappingTime));
            Assert.False(f.Config.GetRemoteConfigBoolValue(AD_Placeholders.HideAllAds));
            Assert.Equal(7, f.Config.GetRemoteConfigIntegerValue(AD_Placeholders.RateUsOnLevel));
            Assert.False(f.Config.GetRemoteConfigBoolValue(AD_Placeholders.BannerShow));
            // The warning has to name the rejected key in single quotes.
            Assert.Contains(f.Logged, e => e.Level == Platform.Engine.LogLevel.Warning && e.Message.Contains("'CappingTime'"));
            Assert.Contains(f.Logged, e => e.Level == Platform.Engine.LogLevel.Warning && e.Message.Contains("'HideAllAds'"));
        }
        finally { TempDir.Delete(dir); }
    }

    [Theory]
    [InlineData("""[1, 2]""")]
    [InlineData("""{"CappingTime": """)]
    [InlineData("""{}""")]
    [InlineData("""{"error": {"code": 503, "message": "unavailable"}, "CappingTime": 0}""")]
    [InlineData("""{"someOtherGame": true}""")]
    public void A_document_that_is_not_a_usable_configuration_keeps_the_loaded_values(string json)
    {
        // The cases are an array instead of an object, truncated JSON, an empty object, an object
        // with an error member, and an object with no known key. The error case also carries
        // CappingTime 0, so applying it despite the error would make the getter answer 0 instead
        // of 30.
        var dir = TempDir.New();
        try
        {
            using var f = new ServicesFixture(new ServiceSettings { RemoteConfigSource = Document(dir, json) }, dir);
            f.Started();
            Assert.False(f.Config.isInitialized);
            Assert.Equal(30, f.Config.GetRemoteConfigIntegerValue(AD_Placeholders.CappingTime));
            // A rejected document must leave no stored value either, or it would come back in the
            // next run.
            Assert.False(f.Host.Prefs.HasKey("CappingTime"));
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void Lookups_answer_the_first_entry_of_a_placeholder_in_the_getters_own_field()
    {
        using var f = new ServicesFixture(new ServiceSettings { Offline = true });
        f.Started();
        // The test edits the manager's own list, which the getters search on each call.
        var list = f.Config.remoteConfigVariables;
        // This puts a second CappingTime entry ahead of the authored one. The integer getter then
        // answers 5 rather than 30, and the boolean getter answers true although the entry is
        // typed as an integer, so neither getter looks at variableType.
        list.Insert(0, new RemoteConfigVariable { AD_Placeholders = AD_Placeholders.CappingTime, variableType = RemoteConfigVariableType.IntegerType, integerValue = 5, boolValue = true });
        Assert.Equal(5, f.Config.GetRemoteConfigIntegerValue(AD_Placeholders.CappingTime));
        Assert.True(f.Config.GetRemoteConfigBoolValue(AD_Placeholders.CappingTime));
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        using var f = new ServicesFixture(new ServiceSettings { Offline = true });
        f.Started();
        var first = RemoteConfigManager.Instance;
        var again = new Platform.Engine.GameObject(f.Host, "dup").AddComponent<RemoteConfigManager>();
        // The duplicate gets two frames to start up and be destroyed before the checks.
        f.Host.RunFrames(2);
        Assert.Same(first, RemoteConfigManager.Instance);
        Assert.True(again.IsDestroyed);
    }
}
