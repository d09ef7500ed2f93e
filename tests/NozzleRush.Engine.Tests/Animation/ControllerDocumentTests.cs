/*
 * Loads an animation controller and its clip from YAML documents held in memory. The good pair
 * must validate and then drive a figure in a GameHarness scene, while a copy with one wrong state
 * name must be refused with an error that tells the file and the reason. Both tests share the two
 * document constants and the Database helper.
 */
using System.Numerics;
using NozzleRush.Engine.Testing;

namespace NozzleRush.Engine.Tests.Animation;

public sealed class ControllerDocumentTests
{
    private const string Wave = """
        type: AnimationClip
        length: 1
        curves:
          - path: Arm
            positionKeys: [{ time: 0, value: [0, 1, 0] }, { time: 1, value: [0, 2, 0] }]
            rotationKeys: [{ time: 0, value: [0, 0, 0] }, { time: 1, value: [0, 0, 90] }]
        """;

    /// <summary>
    /// The state refers to its clip by path without the extension, so "anims/wave" must match the
    /// "anims/wave.yaml" passed to Database.
    /// </summary>
    private const string Controller = """
        type: AnimatorController
        parameters:
          - { name: Wave, type: Trigger }
          - { name: RunSpeed, type: Float, defaultFloat: 1 }
        layers:
          - name: Base
            defaultState: Idle
            states:
              - name: Idle
                transitions: [{ destination: Waving, duration: 0, conditions: [{ parameter: Wave, mode: If }] }]
              - name: Waving
                clip: anims/wave
                speedParameter: RunSpeed
        """;

    /// <summary>
    /// Console output is switched off so that the load that is meant to fail stays quiet.
    /// </summary>
    private static AssetDatabase Database(params (string, string)[] documents) =>
        new(new MemoryContentStore(documents), typeof(Animator).Assembly) { logger = new Logger { consoleEnabled = false } };

    [Fact]
    public void A_controller_and_its_clips_load_from_documents_and_drive_a_figure()
    {
        var db = Database(("anims/wave.yaml", Wave), ("anims/figure.yaml", Controller));
        var controller = db.LoadOrThrow<AnimatorController>("anims/figure");
        Assert.Empty(controller.Validate());

        using var game = new GameHarness();
        Animator? animator = null;
        Transform? arm = null;
        game.LoadScene("s", () =>
        {
            var root = new GameObject("Figure");
            arm = new GameObject("Arm", root.transform).transform;
            animator = root.AddComponent<Animator>();
            animator.controller = controller;
        });
        animator!.SetFloat("RunSpeed", 0.5f);
        animator.SetTrigger("Wave");
        // One step takes the transition and the other 60 play the clip at speed 0.5, which makes
        // 0.5 s: halfway from 1 to 2 in height and from 0 to 90 degrees.
        game.Step(61);
        Assert.Equal(1.5f, arm!.localPosition.Y, 2);
        Assert.Equal(45f, Rotation.ToEuler(arm.localRotation).Z, 1);
    }

    [Fact]
    public void A_controller_document_with_a_fault_fails_with_the_file_and_reason()
    {
        // Only the destination changes and the state Waving stays, so the text is still
        // well-formed YAML and just the link between the states is wrong.
        var broken = Controller.Replace("destination: Waving", "destination: Dancing");
        var db = Database(("anims/wave.yaml", Wave), ("anims/figure.yaml", broken));
        Assert.False(db.TryLoad<AnimatorController>("anims/figure", out _, out var error));
        Assert.Contains("anims/figure.yaml", error!.Message);
        Assert.Contains("transition to unknown state 'Dancing'", error.Message);
    }
}
