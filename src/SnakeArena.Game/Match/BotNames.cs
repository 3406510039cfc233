namespace SnakeArena.Game.Match;

/// <summary>The names computer snakes bear in a match; the rank ladder's invented rivals borrow them too.</summary>
public static class BotNames
{
    private static readonly string[] Names =
    [
        "Nessa", "幸运", "Gee", "阿拉拉", "Bridget", "Can", "Pilar", "波波", "Corbyn", "熊大大",
        "熊老二", "熊花花", "Braelynn", "Steef", "Burroughs", "啊啊啊", "Valiant", "Verlin", "柯丽丽", "Brielle",
        "Triska", "莫得莫得", "Xael", "大力", "Shahnaz", "波妮妮", "Honon", "盖亚~", "Caoilte", "芜湖",
        "Moon", "Whitby", "白白白", "小青龙", "玄武", "六重罪", "卡布奇洛", "79号", "Cana", "Sachiye",
        "Kun",
    ];

    /// <summary>A copy of the names of its own, for a component that may change its list.</summary>
    public static string[] Copy() => [.. Names];
}
