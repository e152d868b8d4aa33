using System.Text.RegularExpressions;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Rendering;
using Quarvel.Language;
using Quarvel.Services;

namespace Quarvel.UI;

/// <summary>
/// The feedback form over the main menu: an optional e-mail address, the message, a close and a
/// send button. Sending checks the address and the message, then hands both to the application
/// manager, which posts them; the form answers the outcome, and the send button stays off until then.
/// </summary>
public sealed partial class FeedbackUI : UIScreen<FeedbackView>
{
    /// <summary>The longest address that can be delivered; a longer one is not valid and is not matched at all.</summary>
    public const int MAX_EMAIL_LENGTH = 254;

    /// <summary>
    /// A quoted local part or a dot-separated one, then a domain in brackets or of labels with a last
    /// label of 2 to 24 characters. Matched ignoring case.
    /// </summary>
    private const string EMAIL_PATTERN = """^(?(")(".+?(?<!\\)"@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))(?(\[)(\[(\d{1,3}\.){3}\d{1,3}\])|(([0-9a-z][-\w]*[0-9a-z]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))$""";

    // The pattern can backtrack for a long time on crafted input: a match that runs out of time is not
    // valid. The matcher is generated when the game is built, so none is made while it starts.
    [GeneratedRegex(EMAIL_PATTERN, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 100)]
    private static partial Regex EmailRegex();

    private static readonly Color sInvalidEmailColor = new(1, 0, 0, 1);
    private static readonly Color sEmailColor = new(0, 0, 0, 1);

    public static FeedbackUI Instance => GameContext.Current.Get<FeedbackUI>();

    /// <summary>The toast that answers a send; handed over by the scene's builder.</summary>
    public Toast Toast { get; set; } = null!;

    /// <summary>The application manager, which posts the feedback; handed over by the scene's builder.</summary>
    public GameManager Manager { get; set; } = null!;

    /// <summary>Whether a non-empty address may be sent: at most 254 characters matching the address pattern in time.</summary>
    public static bool IsValidEmail(string email)
    {
        // "$" also matches before a final line break, which no address ends with.
        if (email.Length > MAX_EMAIL_LENGTH || email.EndsWith('\n')) return false;
        try
        {
            return EmailRegex().IsMatch(email);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    protected override void OnCreate()
    {
        GameContext.Of(Scene).Register(this);
        base.OnCreate();
        Handed.Require(Toast, this);
        Handed.Require(Manager, this);
        View.Buttons.Negative.Click += Hide;
        View.Buttons.Positive.Click += SendFeedback;
        View.Email.Changed += OnEmailChanged;
        // The outcome of a send is answered even after the panel was closed meanwhile.
        EventHandler.onFeedbackSent += OnFeedbackSent;
        // Nothing runs per frame: the switch only follows whether the panel is open.
        Enabled = false;
    }

    public void Show()
    {
        OpenOverlay();
        EnableSend();
        Scene.Focus.Focus(View.Email);
    }

    public void Hide() => CloseOverlay();

    public override bool OnBack()
    {
        Hide();
        return true;
    }

    protected override void OnEnter() => Enabled = true;

    protected override void OnLeave() => Enabled = false;

    /// <summary>Checks the address, then the message (neither is trimmed), and sends them; the send button is off until the delivery ends.</summary>
    public void SendFeedback()
    {
        string email = View.Email.Text;
        if (email.Length > 0 && !IsValidEmail(email))
        {
            Toast.Show(Tr.Text("E-mail address is not valid"), ToastDuration.Long);
            View.EmailText.Color = sInvalidEmailColor;
            return;
        }
        string message = View.Message.Text;
        if (message.Length == 0)
        {
            Toast.Show(Tr.Text("Feedback is empty"), ToastDuration.Short);
            return;
        }
        Manager.SendFeedback(email, message);
        View.Buttons.Positive.Interactable = false;
    }

    /// <summary>A delivery is thanked and clears and closes the form; a failure is told and enables the send button again.</summary>
    private void OnFeedbackSent(bool delivered)
    {
        if (delivered)
        {
            Toast.Show(Tr.Text("Thank you for your feedback"), ToastDuration.Long);
            ClearFeedback();
            Hide();
        }
        else
        {
            Toast.Show(Tr.Text("Feedback failed to send, check internet connection"), ToastDuration.Long);
            EnableSend();
        }
    }

    // An address marked as not valid loses the mark once it is corrected (or emptied); one still wrong keeps it.
    private void OnEmailChanged(string email)
    {
        if (email.Length == 0 || IsValidEmail(email)) View.EmailText.Color = sEmailColor;
    }

    public void EnableSend() => View.Buttons.Positive.Interactable = true;

    /// <summary>Empties both fields and gives the address its normal colour back; after a delivery.</summary>
    public void ClearFeedback()
    {
        View.Email.Text = "";
        View.EmailText.Color = sEmailColor;
        View.Message.Text = "";
    }
}
