namespace Edgewise.Engine.Outside;

/// <summary>
/// The desktop's own ad service: a "sponsor break" that plays a short spot made from the game's content. It is
/// ready a moment after it starts (and again after each break, as a served ad would be), plays for
/// <see cref="RewardedSeconds"/>, shows a "reward earned" state and closes with <see cref="AdResult.Finished"/>;
/// closed early it reports <see cref="AdResult.Skipped"/>. The front end advances it with real time and draws it;
/// this class holds only its state, so it runs and is tested without a window.
/// </summary>
public sealed class SponsorBreakAdService : IAdService
{
    public const float RewardedSeconds = 6f;
    public const float RewardEarnedSeconds = 1.2f;
    public const float LoadSeconds = 1.5f;

    private readonly AdResultQueue _results = new();
    private float _loadLeft = float.PositiveInfinity;

    public bool IsSupported => true;

    public bool IsInitialized { get; private set; }

    /// <summary>The break on screen, or null.</summary>
    public SponsorBreak? Current { get; private set; }

    public bool IsShowing => Current is not null;

    /// <summary>Breaks shown so far; a front end may use it to vary the spot.</summary>
    public int Shown { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _loadLeft = LoadSeconds;
    }

    public bool IsReady() => IsInitialized && !IsShowing && _loadLeft <= 0f;

    public bool IsReady(string placementId) => IsReady();

    public void Show(string placementId, AdShowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!IsReady())
        {
            _results.Add(options, AdResult.Failed);
            return;
        }
        Shown++;
        Current = new SponsorBreak(placementId, options, RewardedSeconds);
    }

    /// <summary>Moves the break (or the loading of the next one) on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return;
        if (Current is null)
        {
            if (_loadLeft > 0f) _loadLeft -= seconds;
            return;
        }
        Current.Advance(seconds);
        if (Current.Phase == SponsorBreakPhase.RewardEarned && Current.SinceRewardEarned >= RewardEarnedSeconds) Close();
    }

    /// <summary>The close control or Esc: before the end a skip; in the reward state it closes with the reward.</summary>
    public void Close()
    {
        if (Current is not { } shown) return;
        Current = null;
        _loadLeft = LoadSeconds;
        _results.Add(shown.Options, shown.Phase == SponsorBreakPhase.Playing ? AdResult.Skipped : AdResult.Finished);
    }

    public void DeliverResults() => _results.Deliver();
}

/// <summary>One break on screen: how far it has played and whether the reward is earned.</summary>
public sealed class SponsorBreak
{
    internal SponsorBreak(string placementId, AdShowOptions options, float duration)
    {
        PlacementId = placementId;
        Options = options;
        Duration = duration;
    }

    public string PlacementId { get; }

    internal AdShowOptions Options { get; }

    public float Duration { get; }

    public float Elapsed { get; private set; }

    public float SinceRewardEarned { get; private set; }

    public SponsorBreakPhase Phase => Elapsed >= Duration ? SponsorBreakPhase.RewardEarned : SponsorBreakPhase.Playing;

    /// <summary>Whole seconds left to watch, as the countdown shows them (6 at the start, 1 in the last second).</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, Duration - Elapsed));

    /// <summary>The countdown ring's fill, 0 at the start and 1 when the reward is earned.</summary>
    public float Progress => Math.Clamp(Elapsed / Duration, 0f, 1f);

    internal void Advance(float seconds)
    {
        if (Phase == SponsorBreakPhase.RewardEarned) SinceRewardEarned += seconds;
        else Elapsed = MathF.Min(Duration, Elapsed + seconds);
    }
}

public enum SponsorBreakPhase
{
    Playing,
    RewardEarned,
}
