using GameMain;
using GamePlatform.Engine;

namespace LoginBridge.Tests;

/// <summary>The result entry points for a native SDK that reports in text.</summary>
public class NativeEntryTests
{
    [Theory]
    [InlineData(null, "0\t-1\tempty prefetch result", false)]
    [InlineData("", "0\t-1\tempty prefetch result", false)]
    [InlineData("{\"success\":true,\"token\":\"tk-secret\",\"securityPhone\":\"139****1234\"}", "1\ttk-secret\t139****1234", false)]
    [InlineData("{\"success\":true}", "1\t\t", false)]
    [InlineData("{\"success\":false,\"desc\":\"no\\tsim|card\"}", "0\t0\tno\tsim|card", false)]
    [InlineData("{\"success\":false}", "0\t0\t", false)]
    [InlineData("not json", "0\t-2\tparse error", true)]
    [InlineData("null", "0\t-2\tparse error", true)]
    [InlineData("[1,2]", "0\t-2\tparse error", true)]
    [InlineData("{\"success\":\"maybe\"}", "0\t-2\tparse error", true)]
    public void Pre_fetch_text_becomes_one_131126_event_in_the_fixed_forms(string? result, string payload, bool parseError)
    {
        using var run = new BridgeHarness();
        BridgeHarness.CallNativeEntry("preFetchNumberHandler", result);
        run.Step();

        Assert.Equal([payload], run.Payloads(QuickpassEvents.QuickpassPrefetchResult));
        Assert.Equal("iOS preFetchNumber result: ", run.Lines[0]);
        var errors = run.Entries.Where(e => e.Kind == LogKind.Error).Select(e => e.Text).ToList();
        if (parseError)
        {
            Assert.StartsWith("Parse iOS preFetchNumber result error: ", Assert.Single(errors));
        }
        else
        {
            Assert.Empty(errors);
        }

        Assert.DoesNotContain(run.Lines, line => line.Contains("tk-secret") || line.Contains("139****1234"));
    }

    [Fact]
    public void The_other_entry_points_log_only_what_carries_no_secret()
    {
        using var run = new BridgeHarness();
        BridgeHarness.CallNativeEntry("uiConfigHandler", "ui config applied");
        BridgeHarness.CallNativeEntry("onPassLoginHandler", "{\"token\":\"tk-secret\",\"accessCode\":\"ac-secret\"}");
        QuickpassHandler.setIOSUiConfig("{}");
        run.Step();

        Assert.Equal(["ui config applied", "=========="], run.Lines);
        Assert.Empty(run.Events);
    }
}
