using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Tells the player once, in the menu, that stored progress had to be recovered; then fades from view.</summary>
public sealed class NoticeToast : Script
{
    public const float ShowSeconds = 6f;

    public Text label = null!;

    protected override void OnStart()
    {
        var notice = Runtime.Preferences.TakeRecoveryNotice();
        if (notice is null)
        {
            GameObject.SetActive(false);
            return;
        }
        label.Content = notice;
        Invoke(Hide, ShowSeconds);
    }

    void Hide() => GameObject.SetActive(false);
}
