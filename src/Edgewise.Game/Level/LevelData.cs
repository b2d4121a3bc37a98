namespace Edgewise.Game.Level;

/// <summary>One level template as read from content/levels: a theme and its stages in playing order.</summary>
public sealed record LevelData(string File, string Theme, IReadOnlyList<StageData> Stages);

/// <summary>A stage: its props, an optional treasure box, and its opponents. Positions are relative to the stage centre.</summary>
public sealed record StageData(
    IReadOnlyList<PropData> Props,
    BoxData? Box,
    IReadOnlyList<EnemyData> Enemies,
    EnemyData? Boss);

public sealed record PropData(string Kind, float X, float Y, float Scale);

public sealed record BoxData(float X);

public sealed record EnemyData(float X, float Hp);
