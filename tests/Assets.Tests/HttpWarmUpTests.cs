using GamePlatform.Common;

namespace GamePlatform.Assets.Tests;

public sealed class HttpWarmUpTests
{
    [Fact]
    public async Task The_warm_up_request_is_answered_in_memory_under_a_name_no_network_resolves()
    {
        // The address is under .invalid, so only the canned connection can have answered it.
        Assert.True(await HttpService.WarmUpAsync().WaitAsync(TimeSpan.FromSeconds(60)));
    }
}
