namespace NozzleRush.Engine;

/// <summary>Reads an animation controller document field by field, then fails the load on any fault the controller has.</summary>
public sealed class AnimatorControllerLoader : AssetLoader<AnimatorController>
{
    protected override AnimatorController LoadAsset(AssetLoadContext context)
    {
        var controller = new AnimatorController { name = Path.GetFileName(context.path), path = context.path };
        context.Bind(controller);
        var errors = controller.Compile(log: false).errors;
        for (var i = 0; i < errors.Count; i++)
            context.Error(errors[i]);
        return controller;
    }
}
