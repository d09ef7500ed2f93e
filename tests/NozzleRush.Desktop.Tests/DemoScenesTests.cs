/*
 * Compares the demo scene list with the scene types found by reflection, so a scene left out,
 * listed twice or misnamed fails.
 */
using NozzleRush.Desktop.Demos;

namespace NozzleRush.Desktop.Tests;

public sealed class DemoScenesTests
{
    [Fact]
    public void The_list_holds_every_demo_scene_of_the_program_once_under_its_own_name_in_name_order()
    {
        var types = typeof(IDemoScene).Assembly.GetTypes()
            .Where(t => typeof(IDemoScene).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => t.FullName).Order(StringComparer.Ordinal);
        var made = DemoScenes.All.Select(d => (d.name, demo: d.make())).ToList();

        // Both sides are sorted, so list order is ignored here; the last assertion checks it.
        Assert.Equal(types, made.Select(d => d.demo.GetType().FullName).Order(StringComparer.Ordinal));
        Assert.All(made, d => Assert.Equal(d.name, d.demo.Name));
        Assert.Equal(made.Select(d => d.name).Distinct().Order(StringComparer.Ordinal), DemoScenes.Names);
    }
}
