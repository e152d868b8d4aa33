using Quarvel.Engine.Core;

namespace Quarvel.Services;

/// <summary>
/// Posts the player's feedback to the report server with a timed task of its owner and announces the
/// outcome through <see cref="EventHandler.onFeedbackSent"/>, which the feedback form answers.
/// Undelivered feedback is not stored.
/// </summary>
internal sealed class FeedbackSender(Component owner)
{
    private const string FEEDBACK_PATH = "/app/feedback";

    public void Send(string email, string message)
    {
        var device = owner.Scene.Services.Device;
        var form = ReportServer.NewForm(device, 7);
        form.Add(new("e", email));
        form.Add(new("m", message));
        ReportServer.AddDevice(form, device);
        owner.StartTask(ReportServer.Post(owner.Scene.Services.Web, ReportServer.Url(FEEDBACK_PATH), form, EventHandler.FeedbackSent));
    }
}
