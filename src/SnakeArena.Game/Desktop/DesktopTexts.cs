namespace SnakeArena.Game.Desktop;

/// <summary>
/// Every text that the desktop's own panels show (pause, quit, minimap, skins, the added
/// settings, replay, attract mode), each in Chinese and English, kept in this one place.
/// </summary>
public static class DesktopTexts
{
    public static readonly DesktopText PauseTitle = new("已暂停", "Paused");
    public static readonly DesktopText Resume = new("继续", "Resume");
    public static readonly DesktopText Restart = new("重新开始", "Restart");
    public static readonly DesktopText Settings = new("设置", "Settings");
    public static readonly DesktopText QuitToMenu = new("回到菜单", "Main menu");
    public static readonly DesktopText PauseHint = new("按 Esc 继续", "Press Esc to resume");

    public static readonly DesktopText QuitTitle = new("退出游戏？", "Quit the game?");
    public static readonly DesktopText QuitBody = new("进度已保存", "Your progress is saved");
    public static readonly DesktopText Quit = new("退出", "Quit");
    public static readonly DesktopText Cancel = new("取消", "Cancel");

    public static readonly DesktopText Replay = new("回放", "Replay");
    public static readonly DesktopText ReplayCaption = new("回放：最后三秒 · 慢放", "Replay: the last three seconds, half speed");
    public static readonly DesktopText EndReplay = new("结束回放", "End replay");

    public static readonly DesktopText AttractCaption = new("演示中 · 按任意键返回", "Demo - press any key");

    public static readonly DesktopText Skins = new("皮肤", "Looks");
    public static readonly DesktopText SkinsTitle = new("选择皮肤", "Choose a look");

    public static readonly DesktopText MusicVolume = new("音乐音量", "Music volume");
    public static readonly DesktopText EffectsVolume = new("音效音量", "Effects volume");
    public static readonly DesktopText FullScreen = new("全屏", "Full screen");
    public static readonly DesktopText MinimapSetting = new("小地图", "Minimap");
    public static readonly DesktopText Language = new("语言", "Language");

    /// <summary>Each language is offered by its own name, whatever the language in use.</summary>
    public static readonly DesktopText Chinese = new("中文", "中文");
    public static readonly DesktopText English = new("English", "English");

    /// <summary>Every text of the table, for the font atlas and for the check that none is blank.</summary>
    public static IEnumerable<DesktopText> All()
    {
        foreach (var field in typeof(DesktopTexts).GetFields())
            if (field.GetValue(null) is DesktopText text) yield return text;
    }
}
