/*
 * Feeds one small data file at a time to ContentCheck.CheckFile as bytes in memory, under the
 * relative name that tells the check which rules apply. Each case breaks a single rule and is
 * otherwise acceptable, so the check must return exactly one problem. That problem has to carry
 * the file's name and, in its text, the path of the entry or the reason.
 */
using System.Text;
using Game.core;

namespace Game.Tests.core;

/// <summary>What the start's check finds in small data files, one rule per case.</summary>
public class ContentCheckTests
{
    /// <summary>
    /// The expected text is a fragment, often the path with its zero-based index. With gear ratios
    /// 6.2, 4.0, 4.5 the third breaks the falling order, so GearRatios[2] is named. The value 1e39
    /// is valid JSON but lies beyond the float maximum of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("vehicles.json", """{"trucks": [{"Name": "A", "model": {"cabColor": "red"}}], "trailers": [{"Name": "T"}]}""", "trucks[0].model.cabColor")]
    [InlineData("vehicles.json", """{"trucks": [{"Name": "A", "model": {"wheelRadius": 0}}], "trailers": [{"Name": "T"}]}""", "trucks[0].model.wheelRadius")]
    [InlineData("vehicles.json", """{"trucks": [], "trailers": [{"Name": "T"}]}""", "trucks: the list is empty")]
    [InlineData("vehicles.json", """{"trucks": [{"Name": "A", "specs": {"GearRatios": [6.2, 4.0, 4.5]}}], "trailers": [{"Name": "T"}]}""", "trucks[0].specs.GearRatios[2]")]
    [InlineData("vehicles.json", """{"trucks": [{"Name": "A", "specs": {"PeakTorqueRpm": 3000}}], "trailers": [{"Name": "T"}]}""", "trucks[0].specs.PeakTorqueRpm: is not between")]
    [InlineData("vehicles.json", """{"trucks": [{"Name": "A"}], "trailers": [{"Name": "T", "specs": {"CargoKg": -5}}]}""", "trailers[0].specs.CargoKg: is negative")]
    [InlineData("vehicles.json", """{"trucks": [{"Name": "A"}], "trailers": [{"Name": "T"}], "tractor": {"MassKg": 0}}""", "tractor.MassKg")]
    [InlineData("dailyrewards.json", """{"cards": [{"day": "Day1", "kind": "PLAYER", "truck": 6}]}""", "cards[0].truck")]
    [InlineData("achievements.json", """{"goals": [{"kind": "UnlockLevels", "mode": "moon", "target": 2}]}""", "goals[0].mode")]
    [InlineData("modes.json", """{"modesToUnlock": [{"currentMode": "city", "unlockingmode": "offroad", "levelOfUnlockMode": "four"}]}""", "modesToUnlock")]
    [InlineData("remote-config.json", """{"CappingTime": true}""", "CappingTime: must be a whole number")]
    [InlineData("levels/offroad.json", """{"levels": [{"number": 1, "route": [{"x": 0, "z": 0}, {"x": 0, "z": 9000}]}]}""", "levels[0].route[1].z: 9000 lies outside the world")]
    [InlineData("levels/offroad.json", """{"levels": [{"number": 1, "route": [{"x": "NaN", "z": 0}, {"x": 0, "z": 10}]}]}""", "levels[0].route[0].x")]
    [InlineData("levels/offroad.json", """{"levels": [{"number": 1, "route": [{"x": 0, "z": 0}, {"x": 0, "z": 10}], "semiFinish": [{"x": 0, "z": 5, "truck": 9}]}]}""", "level 1: the truck swap names truck 9")]
    [InlineData("levels/city.json", """{"levels": [{"number": 1, "route": [{"x": 0, "z": 0}, {"x": 0, "z": 10}], "sky": "dusk"}]}""", "level 1: the sky 'dusk' is not one of")]
    [InlineData("levels/farming.json", """{"levels": [{"number": 2}, {"number": 2}]}""", "level 2: the level number is missing, below 1 or repeated")]
    [InlineData("levels/someday.json", """{"stops": [{"x": 1e39, "z": 0}]}""", "stops[0].x: 1e39 is not a finite number")]
    [InlineData("CrossPromotion/Developers/X.xml", "<games><game>", "is not valid XML")]
    public void EachRuleNamesTheFileTheEntryAndTheProblem(string file, string text, string expected)
    {
        // The truck count is passed in because other files refer to trucks by number: with 6
        // trucks, the daily reward's truck 6 is already out of range.
        var problems = ContentCheck.CheckFile(file, Encoding.UTF8.GetBytes(text), trucks: 6);
        // Single also guards against follow-on reports: one mistake must not produce a second
        // problem elsewhere in the file.
        var problem = Assert.Single(problems);
        Assert.Equal(file, problem.File);
        Assert.Contains(expected, problem.ToString());
    }
}
