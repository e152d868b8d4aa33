using System.Globalization;
using Quarvel.Engine.Core;
using Quarvel.Engine.UI;

namespace Quarvel.UI;

/// <summary>
/// The big pulsing 3, 2, 1 on the HUD's "CountdownText" element before a round or a game. Each
/// number grows from size 0 to just under 300 within its second; when the time is up the element
/// hides, the callback runs, and the component switches itself off. It counts whole display frames,
/// so that its seconds end on the frame they are due, however the frame times add up.
/// </summary>
public sealed class CountdownTextAnimation : Component
{
    private const int MAX_FONT_SIZE = 300;

    private Text mText = null!;
    private long mElapsedFrames;
    private int remainingTime;
    private int countdownTime;
    private Action? mCallback;

    protected override void OnCreate() =>
        mText = GetComponent<Text>() ?? throw new InvalidOperationException($"{nameof(CountdownTextAnimation)} on {SceneObject.Path} needs a Text on its object");

    /// <summary>
    /// Counts down <paramref name="time"/> whole seconds; <paramref name="callback"/> (may be none) runs when
    /// it ends. A second call while counting restarts the count and replaces the callback.
    /// </summary>
    public void StartCountdown(int time, Action? callback)
    {
        mCallback = callback;
        countdownTime = time;
        remainingTime = time;
        mText.Content = time.ToString(CultureInfo.InvariantCulture);
        mElapsedFrames = 0;
        SceneObject.SetActive(true);
        Enabled = true;
    }

    /// <summary>Ends a count at once without its callback, the number hidden.</summary>
    public void Stop()
    {
        mCallback = null;
        SceneObject.SetActive(false);
        Enabled = false;
    }

    protected override void OnFrame()
    {
        mElapsedFrames += Time.DeltaTicks;
        double elapsedTime = mElapsedFrames / Time.FrameRate;
        mText.FontSize = (int)(elapsedTime % 1 * MAX_FONT_SIZE);

        int n = (int)Math.Ceiling(countdownTime - elapsedTime);
        if (n < remainingTime)
        {
            remainingTime = n;
            mText.Content = n.ToString(CultureInfo.InvariantCulture);
        }

        if (elapsedTime >= countdownTime)
        {
            SceneObject.SetActive(false);
            if (mCallback is not null)
            {
                mCallback();
                mCallback = null;
            }
            Enabled = false;
        }
    }
}
