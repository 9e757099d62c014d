/*
 * Checks that GameOptions.Parse carries the service command-line options into the Services
 * settings, and that a bad value gives null and an error beginning with the option's name.
 */
namespace Game.Tests.services;

public class ServiceOptionsTests
{
    [Fact]
    public void The_service_options_reach_the_stand_ins()
    {
        var o = GameOptions.Parse(["--offline", "--remote-config", "https://cfg.example/rc.json", "--install-source", "Mintegral", "--ads", "fill=0.25,delay=3"], out var error);
        Assert.Null(error);
        Assert.True(o!.Services.Offline);
        Assert.Equal("https://cfg.example/rc.json", o.Services.RemoteConfigSource);
        Assert.Equal("Mintegral", o.Services.InstallSource);
        Assert.Equal(0.25, o.Services.Ads.FillRate);
        Assert.Equal(3f, o.Services.Ads.LoadDelay);
        // A web address is kept as written, while a plain file name is made absolute against the
        // current directory.
        Assert.Equal(Path.GetFullPath("rc.json"), GameOptions.Parse(["--remote-config", "rc.json"], out _)!.Services.RemoteConfigSource);
    }

    [Theory]
    [InlineData("--ads", "fill=1.5")]
    [InlineData("--ads", "speed=2")]
    [InlineData("--ads", "delay=-1")]
    [InlineData("--install-source", "")]
    [InlineData("--remote-config", "")]
    public void A_bad_service_option_is_refused_with_a_reason(string option, string value)
    {
        // An empty value stands for the option given last with no argument after it, so only the
        // option itself is passed.
        Assert.Null(GameOptions.Parse(value.Length == 0 ? [option] : [option, value], out var error));
        Assert.StartsWith(option, error);
    }
}
