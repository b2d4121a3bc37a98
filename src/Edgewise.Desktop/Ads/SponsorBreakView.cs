using System.Globalization;
using System.Numerics;
using Edgewise.Desktop.Rendering;
using Edgewise.Desktop.Ui;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;
using Edgewise.Game.Content;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Edgewise.Desktop.Ads;

/// <summary>
/// Draws a sponsor break over the held game and takes every press while it shows: a dimmed window, a card that
/// plays the spot (a stage of its own, drawn into a texture), the countdown ring, and the close control. Esc or
/// the close control ends it early (a skip); once the ring is full it shows "reward earned" and closes by itself.
/// </summary>
internal sealed class SponsorBreakView : IDisposable
{
    // Top-left canvas units (1080 x 1920), like the pause overlay.
    private static readonly Rectangle Card = new(90, 420, 900, 1040);
    private static readonly Rectangle CloseButton = new(300, 1640, 480, 130);
    private static readonly Vector2 RingCentre = new(880, 530);
    private const float RingRadius = 74f;

    private readonly SponsorBreakAdService _service;
    private readonly Func<int> _spotWeapon;
    private readonly RenderStats _stats = new();
    private GameHost? _spot;
    private WorldRenderer? _spotRenderer;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private int _spotWeaponIndex;
    private int _spotShown = -1;
    private float _shown;

    /// <param name="spotWeapon">The weapon index the next spot shows, asked when a break begins.</param>
    /// <param name="weaponName">The name of a weapon by index as weapons.json gives it (null: none shown).</param>
    public SponsorBreakView(SponsorBreakAdService service, Func<int> spotWeapon, Func<int, string?>? weaponName = null)
    {
        _service = service;
        _spotWeapon = spotWeapon;
        _weaponName = weaponName;
    }

    private readonly Func<int, string?>? _weaponName;

    public bool IsOpen => _service.IsShowing;

    /// <summary>Reads Esc and clicks on the close control; nothing else reacts while the break shows.</summary>
    public void HandleInput(CanvasFrame frame, bool escapePressed, bool clicked, Vector2 windowPointer)
    {
        if (!IsOpen) return;
        var p = CanvasDrawing.WindowToTopLeftCanvas(frame, windowPointer);
        if (escapePressed || (clicked && Raylib.CheckCollisionPointRec(p, CloseButton))) _service.Close();
    }

    /// <summary>Moves the break and its spot on by <paramref name="dt"/> real seconds.</summary>
    public void Advance(float dt)
    {
        _service.Advance(dt);
        if (!IsOpen)
        {
            _shown = 0f;
            return;
        }
        _shown = MathF.Min(1f, _shown + dt * 5f);
        EnsureSpot();
        _spot!.Frame(dt);
    }

    /// <summary>Draws the spot into its texture; call before BeginDrawing.</summary>
    public void RenderSpot(CanvasFrame frame)
    {
        if (!IsOpen || _spot is null || _spotRenderer is null) return;
        var w = Math.Max(16, (int)(Card.Width * frame.Scale));
        var h = Math.Max(16, (int)(Card.Height * frame.Scale));
        if (!_hasTarget || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            _hasTarget = true;
        }
        _spot.Screen.Width = w;
        _spot.Screen.Height = h;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        _spotRenderer.Draw(_spot, w, h);
        Raylib.EndTextureMode();
    }

    public void Draw(CanvasFrame frame, FontSet fonts, ILocalization? texts, Vector2 windowPointer)
    {
        if (!IsOpen || _service.Current is not { } shown) return;
        string T(string key) => texts?.Get(key) ?? key;
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Color(14, 10, 34, (int)(248 * _shown)));
        var cam = CanvasDrawing.TopLeftCanvasCamera(frame, new Vector2(540, 960), 0.94f + 0.06f * Ui.Ease.OutBack(_shown));
        Raylib.BeginMode2D(cam);

        fonts.DrawCentered(T("sponsor.title"), new Vector2(540, 330), 88, new Color(255, 201, 60, 255), outline: true);
        Raylib.DrawRectangleRounded(Card with { X = Card.X + 10, Y = Card.Y + 16 }, 0.08f, 16, new Color(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(Card, 0.08f, 16, new Color(255, 255, 255, 255));
        if (_hasTarget)
        {
            var inner = new Rectangle(Card.X + 14, Card.Y + 14, Card.Width - 28, Card.Height - 28);
            // Render textures are stored upside down.
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height), inner, Vector2.Zero, 0f, Color.White);
        }

        // The star of the spot, named in the current language when the tables know it.
        if (_weaponName?.Invoke(_spotWeaponIndex) is { Length: > 0 } raw)
        {
            var key = "weapon." + raw;
            var named = texts?.Get(key) is { } t && t != key ? t : raw;
            fonts.DrawCentered(named.ToUpperInvariant(), new Vector2(540, Card.Y + Card.Height - 96), 84, new Color(255, 201, 60, 255), outline: true);
        }

        // The countdown ring: a track, the sweep so far, the seconds left in the middle.
        Raylib.DrawCircleV(RingCentre, RingRadius + 10, new Color(20, 16, 44, 230));
        Raylib.DrawRing(RingCentre, RingRadius - 14, RingRadius, 0f, 360f, 48, new Color(255, 255, 255, 60));
        Raylib.DrawRing(RingCentre, RingRadius - 14, RingRadius, -90f, -90f + 360f * shown.Progress, 48, new Color(255, 201, 60, 255));
        var middle = shown.Phase == SponsorBreakPhase.RewardEarned ? "✓" : shown.SecondsLeft.ToString(CultureInfo.InvariantCulture);
        fonts.DrawCentered(middle, RingCentre + new Vector2(0, 2), 64, Color.White, outline: false);

        var p = CanvasDrawing.WindowToTopLeftCanvas(frame, windowPointer);
        if (shown.Phase == SponsorBreakPhase.RewardEarned)
        {
            var pop = Math.Clamp(shown.SinceRewardEarned * 6f, 0f, 1f);
            var banner = new Rectangle(150, 1530 - 40 * Ui.Ease.OutBack(pop), 780, 170);
            Raylib.DrawRectangleRounded(banner with { Y = banner.Y + 12 }, 0.45f, 12, new Color(0, 0, 0, 70));
            Raylib.DrawRectangleRounded(banner, 0.45f, 12, new Color(53, 199, 89, 255));
            fonts.DrawCentered(T("sponsor.rewardEarned"), new Vector2(540, banner.Y + banner.Height / 2), 76, Color.White, outline: true);
        }
        else
        {
            var left = string.Format(CultureInfo.InvariantCulture, T("sponsor.countdown"), shown.SecondsLeft);
            fonts.DrawCentered(T("sponsor.watch"), new Vector2(540, 1530), 50, Color.White, outline: true);
            fonts.DrawCentered(left, new Vector2(540, 1592), 44, new Color(255, 220, 150, 255), outline: true);
            var hover = Raylib.CheckCollisionPointRec(p, CloseButton);
            var face = hover ? new Color(166, 174, 188, 255) : new Color(142, 151, 164, 255);
            Raylib.DrawRectangleRounded(CloseButton with { Y = CloseButton.Y + 10 }, 0.45f, 12, new Color(0, 0, 0, 70));
            Raylib.DrawRectangleRounded(CloseButton, 0.45f, 12, face);
            fonts.DrawCentered(T("sponsor.close"), new Vector2(540, CloseButton.Y + CloseButton.Height / 2), 54, Color.White, outline: true);
        }
        Raylib.EndMode2D();
    }

    private void EnsureSpot()
    {
        if (_spot is not null && _spotShown == _service.Shown) return;
        _spotShown = _service.Shown;
        _spotWeaponIndex = _spotWeapon();
        if (_spot is null)
        {
            // A host of its own: the game's host stays frozen underneath while the spot moves.
            _spot = new GameHost(seed: 1);
            _spot.Scenes.Register(SponsorSpotBuilder.SceneName, s => SponsorSpotBuilder.Build(s.Host, _spotWeaponIndex));
            _spotRenderer = new WorldRenderer(_stats, ShadowMode.Blob);
        }
        _spot.Scenes.LoadScene(SponsorSpotBuilder.SceneName);
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _spotRenderer?.Dispose();
        _spot?.Dispose();
    }
}
