using System.Globalization;
using System.Text;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat;

namespace Edgewise.Game.Control.Autoplay;

/// <summary>How one try of a level ended.</summary>
public enum TryOutcome
{
    /// <summary>Still being played.</summary>
    Playing,
    Won,
    Lost,
    /// <summary>Neither won nor lost within the time a try may take.</summary>
    Stuck,
}

/// <summary>One try of one level, as the report shows it.</summary>
public sealed class TryRow
{
    /// <summary>The chapter number shown in the top bar (1 for the first level played).</summary>
    public int Level { get; init; }

    /// <summary>The level template that was played, for example level07.</summary>
    public string Template { get; init; } = "";

    /// <summary>1 for the first try of this level, 2 after one Try again, and so on.</summary>
    public int Try { get; init; }

    public TryOutcome Outcome { get; internal set; }

    /// <summary>Game seconds from the level's start to its win or loss.</summary>
    public float Seconds { get; internal set; }

    public int HitsTaken { get; internal set; }

    public float HpLeft { get; internal set; }

    public float HpMax { get; internal set; }

    /// <summary>Coins earned in this try, including those that flew home after the win.</summary>
    public float Coins { get; internal set; }
}

/// <summary>
/// Watches the game scene frame by frame and keeps one row per level tried: a new load of the game scene starts a
/// try, the win or the loss ends it, and its coins are counted until the player leaves the level.
/// </summary>
public sealed class AutoplayReport(GameHost host)
{
    private readonly List<TryRow> _rows = new();
    private GameManager? _game;
    private TryRow? _current;
    private float _startTime;
    private float _startCoins;
    private float _lastHp;

    public IReadOnlyList<TryRow> Rows => _rows;

    /// <summary>Levels won so far.</summary>
    public int LevelsWon => _rows.Count(r => r.Outcome == TryOutcome.Won);

    /// <summary>The try being played, if a level is open.</summary>
    public TryRow? Current => _current is { Outcome: TryOutcome.Playing } ? _current : null;

    /// <summary>Game seconds the current try has lasted.</summary>
    public float CurrentSeconds => _current is null ? 0f : host.Time.Time - _startTime;

    /// <summary>Looks at the game once a frame, before the frame runs.</summary>
    public void Observe()
    {
        var game = host.Scenes.ActiveScene.Name == Constants.GameScene ? GameManager.Instance : null;
        if (game is null || game.player is null || game.currLevelScript is null) return;
        var hip = game.player.GetComponent<PlayerHip>();
        if (hip is null) return;
        if (!ReferenceEquals(game, _game))
        {
            Begin(game, hip);
            return;
        }
        var row = _current!;
        row.Coins = game.coinNum - _startCoins;
        if (row.Outcome != TryOutcome.Playing) return;
        if (hip.currHp < _lastHp) row.HitsTaken++;
        _lastHp = hip.currHp;
        row.HpLeft = hip.currHp;
        row.HpMax = hip.hp;
        row.Seconds = host.Time.Time - _startTime;
        if (game.gamePass) row.Outcome = TryOutcome.Won;
        else if (game.gameOver) row.Outcome = TryOutcome.Lost;
    }

    /// <summary>Ends the current try as stuck (the caller then starts the level again).</summary>
    public void GiveUp()
    {
        if (_current is { Outcome: TryOutcome.Playing } row) row.Outcome = TryOutcome.Stuck;
    }

    private void Begin(GameManager game, PlayerHip hip)
    {
        _game = game;
        var previous = _rows.Count > 0 ? _rows[^1] : null;
        // A try that was still open when its level was left (a revive's reload, say) counts as lost.
        if (previous is { Outcome: TryOutcome.Playing }) previous.Outcome = TryOutcome.Lost;
        var again = previous is not null && previous.Level == game.level && previous.Outcome != TryOutcome.Won;
        _current = new TryRow
        {
            Level = game.level,
            Template = game.levelList.Length > game.levelIndex ? game.levelList[game.levelIndex].Name : "",
            Try = again ? previous!.Try + 1 : 1,
            HpLeft = hip.currHp,
            HpMax = hip.hp,
        };
        _rows.Add(_current);
        _startTime = host.Time.Time;
        _startCoins = game.coinNum;
        _lastHp = hip.currHp;
    }

    public const string Header = "level\ttemplate\ttry\tresult\tseconds\thits_taken\thp_left\thp_max\tcoins";

    /// <summary>The rows as tab-separated text under a header line, one line per try; a try still open is left out.</summary>
    public string ToTable()
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        foreach (var r in _rows)
        {
            if (r.Outcome == TryOutcome.Playing) continue;
            text.Append(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level}\t{r.Template}\t{r.Try}\t{OutcomeName(r.Outcome)}\t{r.Seconds:F1}\t{r.HitsTaken}\t{r.HpLeft:0.##}\t{r.HpMax:0.##}\t{r.Coins:F0}"));
            text.Append('\n');
        }
        return text.ToString();
    }

    public static string OutcomeName(TryOutcome outcome) => outcome switch
    {
        TryOutcome.Won => "won",
        TryOutcome.Lost => "lost",
        TryOutcome.Stuck => "stuck",
        _ => "playing",
    };
}
