/*
 * Renders one camera's view of the world, then resets the graphics state for whatever draws next.
 * DrawCamera clears its rectangle, sets the uniforms shared by the frame's draws and collects what
 * to draw. Opaque objects come first, then the registered world passes, then blob shadows and
 * transparent objects. The last two are tested against the depth already written but write none,
 * so they have to come last. The counters and collected items are fields, so calls must not
 * overlap.
 */
using System.Numerics;
using Raylib_cs;

namespace NozzleRush.Engine.Raylib;

internal sealed partial class WorldRenderer
{
    /// <summary>
    /// These are rlgl's own numbers for SetCullFace, not GL's enum values.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// Draws <paramref name="camera"/> into the pixel rectangle (x, y, w, h) of the bound framebuffer of size
    /// <paramref name="targetWidth"/> × <paramref name="targetHeight"/>, origin bottom-left. Overlay cameras never clear
    /// colour, only depth. rlgl's matrices and viewport are as before when it returns.
    /// </summary>
    public void DrawCamera(Camera camera, int x, int y, int w, int h, int targetWidth, int targetHeight, bool overlay, int frame)
    {
        if (w <= 0 || h <= 0)
            return;
        // Flushes shapes raylib has queued while their own matrices and viewport still hold; later
        // they would be drawn with this camera's.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();

        Rlgl.Viewport(x, y, w, h);
        // glClear ignores the viewport but obeys the scissor, so without this a camera with a
        // partial rectangle would clear the whole framebuffer.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        // Has to come before Clear: glClear leaves depth untouched while depth writes are off.
        Rlgl.EnableDepthMask();
        Clear(camera, overlay);

        var view = camera.worldToCameraMatrix;
        // With row vectors the right-hand factor acts last, so the shake applies in camera space.
        // The frustum is built from the shaken view and matches what is drawn, while
        // cameraPosition below stays unshaken.
        if (camera == Camera.main)
            view *= ShakeOf(runtime);
        var projection = camera.projectionMatrix;
        var viewProjection = view * projection;
        var frustum = Frustum.FromMatrix(viewProjection);
        // rlgl keeps raylib's column-vector matrices: transpose ours.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The engine's fronts wind clockwise on screen; GL's default front is counter-clockwise.
        Rlgl.SetCullFace(CullFront);

        var cameraPosition = camera.transform.position;
        SetFrameUniforms(cameraPosition, viewProjection);
        Collect(camera, frustum, viewProjection, w, h, cameraPosition, frame);
        drawCalls = 0;
        lastMaterial = null;
        DrawOpaque();

        var context = new WorldDrawContext(camera, view, projection, frustum, frame);
        for (var i = 0; i < worldPasses.Count; i++)
        {
            // A pass that throws is logged, and the other passes and the state reset at the end
            // still run.
            try
            {
                worldPasses[i].Draw(context);
            }
            catch (Exception ex)
            {
                runtime.Logger.Exception(ex);
            }
            // Draws what the pass left queued before its state is replaced, then restores the
            // culling the next steps rely on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
        }

        // Depth testing stays on, so opaque objects still hide these, but blended surfaces do not
        // cut holes in each other.
        Rlgl.DisableDepthMask();
        DrawBlobShadows(camera, frustum, frame);
        DrawTransparent();
        Rlgl.EnableDepthMask();

        // Several cameras can share a frame number, so the first one resets the totals and the
        // rest add to them: 40 objects from a base camera and 5 from an overlay give 45. A camera
        // with an empty rectangle returns before this and changes nothing.
        if (frame != countedFrame)
        {
            countedFrame = frame;
            drawnInFrame = 0;
            drawCallsInFrame = 0;
            hiddenInFrame = 0;
        }
        drawnInFrame += drawnObjects;
        drawCallsInFrame += drawCalls;
        hiddenInFrame += hiddenItems;

        // Back to GL's usual culling, with no depth test or scissor, as 2D drawing expects.
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    /// <summary>The haptics shake, moving the main camera's view in its own axes without moving its transform.</summary>
    private static Matrix4x4 ShakeOf(Runtime runtime)
    {
        // Moving the camera one way shifts the view the other, hence the minus: an offset of 0.1
        // in x moves everything by −0.1.
        var haptics = runtime.FindService<HapticsState>();
        return haptics is null ? Matrix4x4.Identity : Matrix4x4.CreateTranslation(-haptics.ShakeOffset);
    }

    private void Clear(Camera camera, bool overlay)
    {
        // The "or" belongs to the pattern, so the overlay test covers both flags. A flag with no
        // case below clears nothing.
        var flags = overlay && camera.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor ? CameraClearFlags.Depth : camera.clearFlags;
        switch (flags)
        {
            case CameraClearFlags.Skybox:
                ClearColour(settings.skyColor);
                break;
            case CameraClearFlags.SolidColor:
                ClearColour(camera.backgroundColor);
                break;
            case CameraClearFlags.Depth:
                // glClear honours the colour mask: with it off only depth is cleared.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private static void ClearColour(Engine.Color c)
    {
        // The colour's own alpha is ignored and the cleared area is opaque. The call below clears
        // depth along with colour.
        Rlgl.ClearColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped after scaling: 1.5 gives 383 and then 255, where a bare
    /// cast would wrap.
    /// </summary>
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void SetFrameUniforms(Vector3 cameraPosition, in Matrix4x4 viewProjection)
    {
        // Uniforms belong to one shader program each, so shared values are set on every one.
        lit.Set(lit.viewProjection, viewProjection);
        instanced.Set(instanced.viewProjection, viewProjection);
        blob.Set(blob.viewProjection, viewProjection);
        var sun = registry.Sun;
        // With no sun the light is black and only ambient remains; the downward direction is still
        // needed, as normalising a zero vector gives NaN.
        var lightDirection = sun is null ? -Vector3.UnitY : sun.transform.forward;
        var lightColour = sun is null ? Vector3.Zero : new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        var ambient = settings.ambientIntensity;
        var sky = new Vector3(settings.ambientSkyColor.r, settings.ambientSkyColor.g, settings.ambientSkyColor.b) * ambient;
        var ground = new Vector3(settings.ambientGroundColor.r, settings.ambientGroundColor.g, settings.ambientGroundColor.b) * ambient;
        // The enum's number goes straight to the shader, which reads 1 as linear, 2 as exp and 3
        // as exp2, so the two must stay in step.
        var fog = settings.fog ? (float)(int)settings.fogMode : 0f;
        var fogParams = new Vector4(fog, settings.fogStartDistance, settings.fogEndDistance, settings.fogDensity);
        var fogColour = settings.fogColor.ToVector4();
        SetFrameUniforms(lit, lightDirection, lightColour, sky, ground, cameraPosition, fogColour, fogParams);
        SetFrameUniforms(instanced, lightDirection, lightColour, sky, ground, cameraPosition, fogColour, fogParams);
    }

    private static void SetFrameUniforms(LitShader s, Vector3 lightDirection, Vector3 lightColour, Vector3 sky, Vector3 ground,
        Vector3 cameraPosition, Vector4 fogColour, Vector4 fogParams)
    {
        s.Set(s.lightDirection, Vector3.Normalize(lightDirection));
        s.Set(s.lightColor, lightColour);
        s.Set(s.ambientSky, sky);
        s.Set(s.ambientGround, ground);
        s.Set(s.viewPosition, cameraPosition);
        s.Set(s.fogColor, fogColour);
        s.Set(s.fogParams, fogParams);
    }
}
