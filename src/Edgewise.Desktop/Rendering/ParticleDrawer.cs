/*
 * Walks the same effect list twice per draw: solid cubes and flat slips first, with depth writes
 * as the caller left them, then glow sprites with depth writes off. The 3D view must already be
 * set up by the caller, since the camera built here only orients the billboards. Counts are added
 * to the shared stats, which are reset elsewhere, at the start of a frame.
 */
using System.Numerics;
using Edgewise.Engine.Effects;
using Raylib_cs;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Draws the engine's particles: glows as additive camera-facing sprites, chunks and confetti as small
/// solid shapes. raylib's own batch collects them, so each kind costs about one draw call.
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    private readonly RenderStats _stats;
    private Texture2D _glow;

    public ParticleDrawer(RenderStats stats)
    {
        _stats = stats;
        // The outer colour is white with zero alpha rather than black, so the sprite fades by
        // alpha alone and its rim keeps the particle's tint.
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        _glow = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_glow, TextureFilter.Bilinear);
    }

    public void Draw(List<ParticleEffect> effects, Camera camera)
    {
        if (effects.Count == 0) return;
        var eye = camera.Transform.Position;
        var cam3 = new Camera3D(eye, eye + camera.ViewDirection, Vector3.Transform(Vector3.UnitY, camera.Transform.Rotation), camera.FieldOfView, CameraProjection.Perspective);
        var solids = false;
        var glows = false;

        foreach (var fx in effects)
        {
            if (!fx.IsActiveAndEnabled || fx.ParticleCount == 0 || fx.Style.Shape == ParticleShape.Glow) continue;
            solids = true;
            foreach (ref readonly var p in fx.Particles)
            {
                var size = fx.SizeOf(p);
                // The ratio is the effect's current alpha over the colour's own: 0.4 over 0.8
                // gives 0.5. The 0.001 floor avoids dividing by zero for a fully transparent
                // colour.
                var color = ColorConvert.ToRaylib(p.Color, fx.AlphaOf(p) / MathF.Max(0.001f, p.Color.A));
                if (fx.Style.Shape == ParticleShape.Chunk)
                {
                    Raylib.DrawCube(p.Position, size, size, size, color);
                }
                else
                {
                    Rlgl.PushMatrix();
                    // The cube is drawn at the origin, so it spins about its own centre and is
                    // then moved; the other order would swing it around the world's origin.
                    Rlgl.Translatef(p.Position.X, p.Position.Y, p.Position.Z);
                    Rlgl.Rotatef(p.Angle * (180f / MathF.PI), 0.6f, 1f, 0.3f);
                    Raylib.DrawCube(Vector3.Zero, size, size * 0.6f, size * 0.08f, color);
                    Rlgl.PopMatrix();
                }
                _stats.Particles++;
            }
        }
        if (solids)
        {
            // Batched cubes must be flushed before the depth mask goes off, or they would be drawn
            // without writing depth.
            Rlgl.DrawRenderBatchActive();
            _stats.DrawCalls++;
        }

        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var fx in effects)
        {
            if (!fx.IsActiveAndEnabled || fx.ParticleCount == 0 || fx.Style.Shape != ParticleShape.Glow) continue;
            glows = true;
            foreach (ref readonly var p in fx.Particles)
            {
                var color = ColorConvert.ToRaylib(p.Color, fx.AlphaOf(p) / MathF.Max(0.001f, p.Color.A));
                Raylib.DrawBillboard(cam3, _glow, p.Position, fx.SizeOf(p) * 2.5f, color);
                _stats.Particles++;
            }
        }
        // Leaving additive mode flushes the sprites, so it has to come before depth writes return.
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        if (glows) _stats.DrawCalls++;
    }

    public void Dispose()
    {
        if (_glow.Id != 0) Raylib.UnloadTexture(_glow);
        _glow = default;
    }
}
