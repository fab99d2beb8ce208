using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Cli;

/// <summary>The executable's answer to bad command lines: one line naming the bad token, exit code 2.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("screenshot --out x.png --window 12x", "12x")]
    [InlineData("screenshot --out x.png --frames many", "many")]
    [InlineData("play --colour red", "--colour")]
    [InlineData("dance", "dance")]
    [InlineData("screenshot --frames 3", "--out")]
    [InlineData("prototype", "prototype")]
    [InlineData("prototype chess", "chess")]
    [InlineData("prototype grid-cell --scene game", "--scene")]
    [InlineData("screenshot --out x.png --position F=3", "F=3")]
    [InlineData("screenshot --out x.png --swipe F:U:0:0 --swipe F:X:0:0", "F:X:0:0")]
    [InlineData("screenshot --out x.png --scene demo --dump x.json", "demo")]
    public void BadArgumentsExitWithTwoAndNameTheToken(string args, string token)
    {
        var (code, stdout, stderr) = GameExecutable.Run(TimeSpan.FromSeconds(20), args.Split(' '));
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(token, line);
        Assert.Equal("", stdout);
    }
}
