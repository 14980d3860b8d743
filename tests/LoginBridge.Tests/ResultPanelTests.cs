using GameMain;

namespace LoginBridge.Tests;

public class ResultPanelTests
{
    [Theory]
    [InlineData(131126, "1\tabcdef0123456789\t138****0000", "131126 取号成功  token abc****89  号码 138****00")]
    [InlineData(131126, "1\t\t", "131126 取号成功  token   号码 ")]
    [InlineData(131126, "0\t-3\tno\tsignal", "131126 取号失败  code -3  no\tsignal")]
    [InlineData(131126, "", "131126 取号失败  code   ")]
    [InlineData(131125, "tok-0123456789|code|with|bars", "131125 登录成功  token tok****89  accessCode cod****rs")]
    [InlineData(131125, "short|", "131125 登录成功  token ****  accessCode ")]
    [InlineData(131125, null, "131125 登录成功  token   accessCode ")]
    public void Panel_lines_show_the_fields_with_every_secret_masked(int id, string? payload, string line)
    {
        Assert.Equal(line, LoginTestPage.Describe(id, payload));
    }
}
