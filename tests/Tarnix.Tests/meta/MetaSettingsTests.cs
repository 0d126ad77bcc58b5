/*
 * Checks which configuration fault MetaSettings.Problem reports for the shop, daily reward and
 * wheel tables. Each case starts from the valid settings of MetaFixture, spoils one table and
 * compares the answer: null for no problem, otherwise a message containing the expected text. The
 * settings are examined directly, without starting the framework.
 */
using System.Text.Json.Nodes;
using Tarnix.Manager;
using Tarnix.UI;

namespace Tarnix.Tests.Meta;

public class MetaSettingsTests
{
    public static TheoryData<string, string?> Cases => new()
    {
        { "sound", null },
        { "short daily table", "the reward table has 6 days; the cycle needs 7" },
        { "short wheel table", "the reward table has 7 sectors; the wheel needs 8" },
        { "weightless wheel", "add up to 0" },
        { "repeated category", "the category \"balls\" is listed twice" },
        { "short daily table, daily reward off", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Start_up_finds_the_first_fault_of_the_switched_on_tables(string fault, string? problem)
    {
        var s = MetaFixture.Settings();
        // The name "sound" matches no branch, so the settings stay valid and null is expected.
        switch (fault)
        {
            case "short daily table": s.dailyRewardSetting!.rewardCurrencies = s.dailyRewardSetting.rewardCurrencies[..6]; break;
            case "short wheel table": s.spinWheelSetting!.rewardCurrencies = s.spinWheelSetting.rewardCurrencies[..7]; break;
            case "weightless wheel": foreach (var e in s.spinWheelSetting!.rewardCurrencies) e.weight = 0; break;
            case "repeated category": s.shopItems!.Add(JsonNode.Parse("""{ "name": "balls" }""")); break;
            // Six days are too few here as well, but with the switcher removed the expected answer
            // is null: the table counts only while its feature is on.
            case "short daily table, daily reward off":
                s.dailyRewardSetting!.rewardCurrencies = s.dailyRewardSetting.rewardCurrencies[..6];
                s.switchers = s.switchers!.Where(x => x.type != SwitcherType.DAILY_REWARD).ToArray();
                s.Init();
                break;
        }
        var found = MetaSettings.Problem(s);
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }
}
