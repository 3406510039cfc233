using System.Globalization;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;
using SnakeArena.Game.Presentation.Pictures;
using SnakeArena.Game.Progression;

namespace SnakeArena.Game.Shell;

/// <summary>
/// A shell button the distribution channel requires or forbids. On its first frame it hides
/// its own entity and shows it again only where the channel, the age rating and the reward
/// flag allow that kind of button; the decision is taken once. Its click operations go to
/// the host SDK through the bridge.
/// </summary>
public sealed class ButtonMgr : Component
{
    public const string ImageChild = "img";
    public const string TextChild = "Text";
    public const string SupportTitle = "客服邮箱：";
    public const string RewardLog = "激励回调成功";

    /// <summary>Customer-service mail addresses, one picked at random for each request (a reserved example domain: no real mailbox).</summary>
    public static readonly string[] SupportAddresses =
    [
        "help01@support.example.com", "help02@support.example.com", "help03@support.example.com",
        "help04@support.example.com", "help05@support.example.com", "help06@support.example.com",
        "help07@support.example.com", "help08@support.example.com", "help09@support.example.com",
        "help10@support.example.com",
    ];

    public BTN name;

    protected override void Start()
    {
        Entity.SetActive(false);
        string channel = HostAnswers.Channel(Host);
        int age = HostAnswers.Age(Host);
        bool shown = name switch
        {
            BTN.REWARD => HostAnswers.Reward(Host),
            BTN.MOREGAME => channel == "oppo",
            BTN.YINSI => channel is not ("none" or "overseas"),
            BTN.KEFU => channel is "oppo" or "vivo" or "hwedu",
            BTN.EXIT => true,
            BTN.AGE => channel != "overseas",
            BTN.LANG => channel == "hw",
            BTN.AgeBt => channel is "hwiaa" or "hw" && age != 18,
            _ => false,
        };
        if (!shown) return;
        Entity.SetActive(true);

        if (name == BTN.AGE)
        {
            var img = Entity.FindChild(ImageChild);
            var text = Entity.FindChild(TextChild);
            if (age > 17)
            {
                img?.SetActive(false);
            }
            else
            {
                text?.SetActive(false);
                if (img?.GetComponent<Image>() is { } picture) GiveAgePicture(picture, age);
            }
        }
        else if (name == BTN.AgeBt && GetComponent<Image>() is { } own)
        {
            GiveAgePicture(own, age);
        }
    }

    /// <summary>The age picture as the image's override; without one for that age the image shows its own picture.</summary>
    private void GiveAgePicture(Image image, int age) =>
        image.OverrideSprite = Host.Assets.LoadSprite(ShellPictures.AgeFolder + "/" + age.ToString(CultureInfo.InvariantCulture));

    private Constant? Bridge
    {
        get
        {
            var bridge = Constant.instance;
            if (bridge == null) Log.Error($"ButtonMgr on '{Name}': no host SDK bridge in the scene.");
            return bridge;
        }
    }

    public void ClickAge() => Bridge?.clickAge();

    public void exit() => Bridge?.exit();

    public void clickYS() => Bridge?.clickYS();

    public void more() => Bridge?.moreGame();

    public void clickKF()
    {
        Log.Info("ClickKF");
        var address = SupportAddresses[Host.Random.Range(0, SupportAddresses.Length)];
        Bridge?.openDialog(SupportTitle, address);
    }

    public void changeLang()
    {
        string stored = Host.Prefs.GetString(PlayerPrefsKeys.Lang, "");
        string next = stored == LocalizationManager.chinese ? LocalizationManager.english : LocalizationManager.chinese;
        Host.Prefs.SetString(PlayerPrefsKeys.Lang, next);
        LocalizationManager.GetInstance.setLang(next);
    }

    public void clickReward() => Bridge?.openVideo(static () => Log.Info(RewardLog));
}
