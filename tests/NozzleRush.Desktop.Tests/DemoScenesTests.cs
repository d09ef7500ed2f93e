using NozzleRush.Desktop.Demos;

namespace NozzleRush.Desktop.Tests;

public sealed class DemoScenesTests
{
    [Fact]
    public void The_list_holds_every_demo_scene_of_the_program_once_under_its_own_name()
    {
        var types = typeof(IDemoScene).Assembly.GetTypes()
            .Where(t => typeof(IDemoScene).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => t.FullName).Order(StringComparer.Ordinal);

        Assert.Equal(types, DemoScenes.All.Select(d => d.GetType().FullName).Order(StringComparer.Ordinal));
        Assert.Equal(DemoScenes.All.Count, DemoScenes.All.Select(d => d.Name).Distinct().Count());
    }
}
