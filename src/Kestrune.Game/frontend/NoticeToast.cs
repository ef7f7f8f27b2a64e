using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>Tells the player once, in the menu, that stored progress or the settings had to be recovered; then fades from view.</summary>
public sealed class NoticeToast : Script
{
    public const float ShowSeconds = 6f;
    /// <summary>Line height in canvas units and the panel's room above and below the lines.</summary>
    public const float LineHeight = 30f;
    public const float Padding = 36f;

    public Text label = null!;
    /// <summary>Holds the settings file's notice, if the scene was given one.</summary>
    public GameSettings? settings;

    protected override void OnStart()
    {
        var notice = Runtime.Preferences.TakeRecoveryNotice();
        if (settings?.TakeNotice() is string settingsNotice) notice = notice is null ? settingsNotice : notice + "\n" + settingsNotice;
        if (notice is null)
        {
            GameObject.SetActive(false);
            return;
        }
        label.Content = NoticeLines.Wrap(notice);
        // the panel grows downwards from its top edge to hold every line
        if (GameObject.GetComponent<UiRect>() is { } rect)
            rect.OffsetMax = new System.Numerics.Vector2(rect.OffsetMax.X, rect.OffsetMin.Y + Padding + LineHeight * NoticeLines.Count(label.Content));
        Invoke(Hide, ShowSeconds);
    }

    void Hide() => GameObject.SetActive(false);
}
