namespace Edgewise.Engine.Ui;

/// <summary>The bold icons the interface paints for itself.</summary>
public enum IconKind
{
    Heart,
    Sword,
    Coin,
    CoinStack,
    Plus,
    ArrowUp,
    ArrowDown,
    Gear,
    Shop,
    FingerTip,
    Check,
    Lock,
    Play,
}
