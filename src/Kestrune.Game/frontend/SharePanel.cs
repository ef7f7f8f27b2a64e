using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>The desktop's "Share Via" chooser: copy the message's text, or hand it to the mail program.</summary>
public sealed class SharePanel : Script
{
    public const string Title = "Share Via";
    public const string CopiedNote = "Copied";
    /// <summary>How long the note stays after a copy.</summary>
    const float NoteSeconds = 1.5f;

    public GameObject? titleText;
    /// <summary>A text that says the link is on the clipboard; hidden until a copy.</summary>
    public GameObject? copiedNote;
    public AudioSource? clickSound;
    public string subject = "";
    public string body = "";

    RoutineHandle noteRoutine = RoutineHandle.None;

    public void Show(string subject, string body)
    {
        this.subject = subject;
        this.body = body;
        GameObject.SetActive(true);
        if (titleText?.GetComponent<Text>() is { } title) title.Content = Title;
        copiedNote?.SetActive(false);
    }

    public void CopyLink()
    {
        playClickSound();
        Runtime.Platform.SetClipboard(body);
        if (copiedNote is null) return;
        if (copiedNote.GetComponent<Text>() is { } note) note.Content = CopiedNote;
        copiedNote.SetActive(true);
        StopRoutine(noteRoutine);
        noteRoutine = StartRoutine(HideNoteLater());
    }

    IEnumerator<Wait> HideNoteLater()
    {
        yield return Wait.For(NoteSeconds);
        copiedNote?.SetActive(false);
    }

    public void SendEmail()
    {
        playClickSound();
        Runtime.Platform.OpenUrl("mailto:?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body));
    }

    public void Close()
    {
        playClickSound();
        GameObject.SetActive(false);
    }

    void playClickSound()
    {
        if (clickSound is not null && Runtime.Preferences.GetInt(PreferenceKeys.SoundStatus) == 1) clickSound.Play();
    }
}
