using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing.Tweening;
using Edgewise.Engine.Ui;

namespace Edgewise.Game.Ui;

/// <summary>Fades its object's group in from clear the first time the object shows, so a panel never pops on at once.</summary>
public sealed class FadeIn : Component
{
    public float seconds = 0.3f;

    protected override void OnStart()
    {
        var group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        this.TweenFloat(0f, 1f, seconds, a => group.Alpha = a).SetEase(Ease.OutQuad);
    }
}
