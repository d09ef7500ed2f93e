using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Core;

public sealed class ScreenDensityTests
{
    [Theory]
    [InlineData(1080, 286, 95.92f)] // a 24-inch full-HD monitor
    [InlineData(2160, 336, 163.29f)] // a 27-inch 4K monitor
    [InlineData(1080, 0, 96f)] // no physical size reported
    [InlineData(0, 300, 96f)]
    [InlineData(1080, 9, 96f)] // an aspect ratio reported as centimetres: no real display is that dense
    [InlineData(1080, 2000, 96f)] // nor that coarse
    public void A_monitor_gives_its_density_where_it_reports_a_plausible_size(int pixels, int millimetres, float dpi) =>
        Assert.Equal(dpi, Screen.DpiOfMonitor(pixels, millimetres), 0.01f);

    [Theory]
    [InlineData(144f, 144f)]
    [InlineData(0f, 96f)]
    [InlineData(float.NaN, 96f)]
    public void The_host_reports_the_density_and_nonsense_falls_back_to_the_default(float reported, float dpi)
    {
        using var game = new GameHarness();
        Assert.Equal(Screen.DefaultDpi, Screen.dpi);
        game.runtime.SetScreenDpi(reported);
        Assert.Equal(dpi, Screen.dpi);
    }
}
