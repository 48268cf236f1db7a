using System.Numerics;
using Vortana.Engine.Rendering;
using Rl = Raylib_cs;
using static Vortana.Engine.Desktop.RlSpace;

namespace Vortana.Engine.Desktop;

/// <summary>
/// A depth picture of the scene seen from the sun, fitted around the part of the camera's view that gets
/// shadows. Meshes sample it to darken what the sun cannot see.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public readonly int Size;
    public readonly Rl.RenderTexture2D Target;
    /// <summary>raylib-space world → light clip space, for the lit shader.</summary>
    public Matrix4x4 LightViewProjection;
    public Matrix4x4 View, Projection;
    public bool Valid { get; }

    // Casters this far toward the sun beyond the view still throw shadows into it.
    const float CasterReach = 40f;

    public ShadowMap(int size)
    {
        Size = size;
        var t = new Rl.RenderTexture2D { Id = Rl.Rlgl.LoadFramebuffer() };
        t.Texture.Width = size;
        t.Texture.Height = size;
        if (t.Id > 0)
        {
            Rl.Rlgl.EnableFramebuffer(t.Id);
            t.Depth.Id = Rl.Rlgl.LoadTextureDepth(size, size, false);
            t.Depth.Width = size;
            t.Depth.Height = size;
            t.Depth.Format = (Rl.PixelFormat)19;   // depth component, as raylib tags it
            t.Depth.Mipmaps = 1;
            Rl.Rlgl.FramebufferAttach(t.Id, t.Depth.Id, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Texture2D, 0);
            Valid = Rl.Rlgl.FramebufferComplete(t.Id);
            Rl.Rlgl.DisableFramebuffer();
        }
        if (!Valid) Log.Warn($"shadow map {size}x{size} could not be made; drawing without shadows");
        Target = t;
    }

    /// <summary>Fits the sun's view around the camera's view up to the shadow distance.</summary>
    public void Fit(Camera cam, Vector3 lightDirLh)
    {
        var l = Vector3.Normalize(lightDirLh);
        var lrot = MathX.LookRotation(l, MathF.Abs(l.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var inv = Quaternion.Conjugate(lrot);

        var camPos = cam.Node.Position;
        var camRot = cam.Node.Rotation;
        float near = cam.NearClipPlane, far = MathF.Min(cam.FarClipPlane, MathF.Max(near + 1f, RenderSettings.ShadowDistance));
        float aspect = cam.Aspect;
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        for (int k = 0; k < 2; k++)
        {
            float d = k == 0 ? near : far;
            float hy = cam.Orthographic ? cam.OrthographicSize : MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f) * d;
            float hx = hy * aspect;
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                {
                    var w = camPos + Vector3.Transform(new Vector3(sx * hx, sy * hy, d), camRot);
                    var q = Vector3.Transform(w, inv);
                    mn = Vector3.Min(mn, q);
                    mx = Vector3.Max(mx, q);
                }
        }
        mn.Z -= CasterReach;
        float halfX = (mx.X - mn.X) * 0.5f, halfY = (mx.Y - mn.Y) * 0.5f;
        float half = MathF.Max(halfX, halfY);
        // keep texels in place while the camera moves: no shimmering edges
        float texel = 2f * half / Size;
        var centre = new Vector2((mn.X + mx.X) * 0.5f, (mn.Y + mx.Y) * 0.5f);
        centre = new Vector2(MathF.Floor(centre.X / texel) * texel, MathF.Floor(centre.Y / texel) * texel);
        float depth = mx.Z - mn.Z;

        var eye = Vector3.Transform(new Vector3(centre, mn.Z), lrot);
        var up = Vector3.Transform(Vector3.UnitY, lrot);
        View = Rl.Raymath.MatrixLookAt(ToRl(eye), ToRl(eye + l), ToRl(up));
        Projection = Rl.Raymath.MatrixOrtho(-half, half, -half, half, 0.0, depth);
        LightViewProjection = Rl.Raymath.MatrixMultiply(View, Projection);
    }

    public void Dispose()
    {
        if (Target.Depth.Id != 0) Rl.Rlgl.UnloadTexture(Target.Depth.Id);
        if (Target.Id != 0) Rl.Rlgl.UnloadFramebuffer(Target.Id);
    }
}
