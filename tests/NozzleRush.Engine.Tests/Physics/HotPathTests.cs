using Jitter2.Dynamics;

namespace NozzleRush.Engine.Tests.Physics;

/// <summary>The run-time compiled methods of a physics step are found and compiled ahead of the first step.</summary>
public sealed class HotPathTests
{
    [Fact]
    public void The_solver_and_the_engine_step_are_among_the_methods_compiled_ahead()
    {
        var compiled = HotPath.CompileMarked(HotPath.StepTypes).Select(Name).ToHashSet();

        // Fails when a Jitter2 upgrade stops marking its contact solver: the first step would compile it again.
        Assert.Contains($"{nameof(ContactData.Contact)}.IterateAccelerated", compiled);
        Assert.Contains($"{nameof(ContactData.Contact)}.PrepareForIterationAccelerated", compiled);
        Assert.Contains($"{nameof(Transform)}.Refresh", compiled);
        Assert.Contains($"{nameof(PhysicsWorld)}.SyncBodiesToTransforms", compiled);
        Assert.Contains($"{nameof(CharacterController)}.Move", compiled);
    }

    [Fact]
    public void Every_engine_method_compiled_at_run_time_is_compiled_ahead()
    {
        var marked = typeof(HotPath).Assembly.GetTypes().SelectMany(HotPath.MarkedMethods).Select(Name);

        Assert.Subset(HotPath.CompileMarked(HotPath.StepTypes).Select(Name).ToHashSet(), marked.ToHashSet());
    }

    private static string Name(System.Reflection.MethodInfo method) => $"{method.DeclaringType!.Name}.{method.Name}";
}
