/*
 * Serialises a complete promotion, damages it in 1000 generated ways and passes each result to
 * SpreadManager.TryParse, which must return a config or a reason.
 */
using Bounce.Engine.Data;
using Bounce.Tests.Support;
using CsCheck;
using Tarnix.Spread;

namespace Tarnix.Tests.Spread;

/// <summary>The server's promotion reader against the shared file damage.</summary>
public class SpreadConfigMutationTests
{
    [Fact]
    public void Damaged_promotions_are_refused_with_a_reason_or_read_never_thrown()
    {
        var valid = Json.Serialize(new SpreadConfig
        {
            zhName = "弹跳", enName = "Bounce", appId = "com.example.bounce", iconUrl = "http://127.0.0.1/icon.png",
            converZhUrl = "http://127.0.0.1/zh.png", converEnUrl = "http://127.0.0.1/en.png",
            marketUrl = "market://details?id=com.example.bounce", marketWebUrl = "http://127.0.0.1/app", step = 2,
        });
        FileMutations.Of(valid).Sample(m =>
        {
            var text = System.Text.Encoding.UTF8.GetString(m.bytes);
            // Some damage leaves a readable promotion, so both answers pass; an exception from
            // TryParse would escape the sample and fail the test.
            if (SpreadManager.TryParse(text, out var config, out var error)) Assert.NotNull(config);
            else Assert.False(string.IsNullOrWhiteSpace(error));
        }, iter: 1000);
    }
}
