namespace CounterRush.Game.Frame;

/// <summary>
/// The states of the state-machine players and their one parameter. The clips behind them are
/// authored in Content; the logic and the scene builders both name them through these constants.
/// </summary>
public static class StateNames
{
    /// <summary>A short bounce (a tray taking an item, a cup place, the sauce bottle).</summary>
    public const string Bounce = "通用_弹跳";
    /// <summary>A plain shake.</summary>
    public const string Shake = "摇晃";
    /// <summary>An up-and-down shake.</summary>
    public const string ShakeUpDown = "上下摇晃";
    /// <summary>Standing still.</summary>
    public const string Still = "停滞";
    /// <summary>A gentle breathing scale (the clock's last seconds).</summary>
    public const string Pulse = "呼吸缩放";
    /// <summary>A strong breathing scale (the clock's very last seconds).</summary>
    public const string PulseStrong = "呼吸缩放_剧烈";
    /// <summary>At rest (a coin on the counter).</summary>
    public const string Idle = "待机";
    /// <summary>The cash collector while it charges.</summary>
    public const string Default = "默认动画";
    /// <summary>Breathing (the cash collector while it collects, a finished sandwich).</summary>
    public const string Breathing = "呼吸动画";
    /// <summary>The sandwich's boolean parameter: true once every layer it needs is on it.</summary>
    public const string IsGood = "isGood";
}

/// <summary>The named animations of the skeletal figures: the cook, the customers and the pointer spatula.</summary>
public static class FigureAnimations
{
    /// <summary>The cook fills a tray.</summary>
    public const string CookPrepare = "备菜";
    /// <summary>The cook's first idle, and the one he returns to.</summary>
    public const string CookIdle1 = "待机1";
    /// <summary>The cook's second idle.</summary>
    public const string CookIdle2 = "待机2";
    /// <summary>The cook's third idle.</summary>
    public const string CookIdle3 = "待机3";
    /// <summary>The cook's fourth idle.</summary>
    public const string CookIdle4 = "待机4";
    /// <summary>The cook's fifth idle.</summary>
    public const string CookIdle5 = "待机5";
    /// <summary>The cook greets a customer.</summary>
    public const string CookGuestArrived = "待机_客人来了";
    /// <summary>The cook warns that something is about to burn.</summary>
    public const string CookBurningWarning = "帮厨有东西要焦了";
    /// <summary>The cook restocks the drinks.</summary>
    public const string CookRestockDrinks = "补货饮料";

    /// <summary>A customer walks.</summary>
    public const string CustomerWalk = "walk";
    /// <summary>A customer waits at the counter.</summary>
    public const string CustomerWait = "wait";
    /// <summary>A customer is pleased.</summary>
    public const string CustomerHappy = "happy";
    /// <summary>A customer is cross.</summary>
    public const string CustomerAngry = "angry";

    /// <summary>The pointer spatula at rest.</summary>
    public const string SpatulaIdle = "待机";
    /// <summary>The pointer spatula presses a patty.</summary>
    public const string SpatulaPress = "按压肉饼";
    /// <summary>The pointer spatula flips.</summary>
    public const string SpatulaFlip = "翻菜区";
}

/// <summary>One entry of the kitchen's sound table: its group and its name within the group.</summary>
/// <param name="Group">The group the entry is filed under.</param>
/// <param name="Name">The entry's name.</param>
public readonly record struct StationSound(TypeSoundMachine Group, string Name);

/// <summary>Every (group, name) pair of the kitchen's sound table.</summary>
public static class StationSounds
{
    /// <summary>The fryer starts.</summary>
    public static readonly StationSound StrartFrute = new(TypeSoundMachine.Frute, "StrartFrute");
    /// <summary>The fryer bubbles (a loop).</summary>
    public static readonly StationSound FruteCocking = new(TypeSoundMachine.Frute, "FruteCocking");
    /// <summary>A batch of fries is done.</summary>
    public static readonly StationSound FruteReady = new(TypeSoundMachine.Frute, "FruteReady");
    /// <summary>A carton takes its portion.</summary>
    public static readonly StationSound PaperFruteCop = new(TypeSoundMachine.Frute, "PaperFruteCop");
    /// <summary>A carton is set out.</summary>
    public static readonly StationSound PaperFrute = new(TypeSoundMachine.Frute, "PaperFrute");
    /// <summary>An item drops into its tray.</summary>
    public static readonly StationSound Bird = new(TypeSoundMachine.Chef, "bird");
    /// <summary>The cook fills a tray.</summary>
    public static readonly StationSound Chef = new(TypeSoundMachine.Chef, "chef");
    /// <summary>The cook pours a cup of coffee.</summary>
    public static readonly StationSound Coffe = new(TypeSoundMachine.Chef, "coffe");
    /// <summary>An ingredient moves onto a sandwich.</summary>
    public static readonly StationSound Movechef = new(TypeSoundMachine.Chef, "Movechef");
    /// <summary>A patty goes onto the grill.</summary>
    public static readonly StationSound SpawnBeef = new(TypeSoundMachine.Beef, "SpawnBeef");
    /// <summary>A patty sizzles (a loop).</summary>
    public static readonly StationSound Cocking = new(TypeSoundMachine.Beef, "Cocking");
    /// <summary>A patty leaves the grill.</summary>
    public static readonly StationSound MoveBeef = new(TypeSoundMachine.Beef, "MoveBeef");
    /// <summary>The sauce bottle squirts.</summary>
    public static readonly StationSound Mayonez = new(TypeSoundMachine.Sandwich, "Mayonez");
    /// <summary>Something goes into the bin.</summary>
    public static readonly StationSound Trash = new(TypeSoundMachine.System, "trash");
}
