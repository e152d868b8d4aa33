using System.Numerics;
using Quarvel.Core;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;
using Quarvel.Games;
using Quarvel.UI;

namespace Quarvel.Bench;

/// <summary>
/// Scripted players that answer as a person would, writing each frame's input: a tap is a touch that
/// goes down in one frame and up in the next; an answer every few frames. They allocate nothing.
/// Every seventh answer is wrong on purpose, so that levels go down as well as up.
/// </summary>
public sealed class Players
{
    /// <summary>Frames between two answers of the games against the clock (a fast player: 4 a second).</summary>
    private const int ANSWER_INTERVAL = 15;

    /// <summary>Frames between two taps on Game 2's board.</summary>
    private const int TAP_INTERVAL = 12;

    private const int WRONG_EVERY = 7;

    private readonly Scene mScene;
    private Vector2? mTouchDown;
    private int mFrame;
    private int mAnswers;

    private Players(Scene scene) => mScene = scene;

    /// <summary>A player of game <paramref name="game"/> (1 to 4) and the frame input it writes.</summary>
    public static (Players Player, Action<InputState> Play) For(int game, Scene scene)
    {
        var player = new Players(scene);
        Action<InputState> play = game switch
        {
            1 => player.PlayGame1,
            2 => player.PlayGame2,
            3 => player.PlayGame3,
            _ => player.PlayGame4,
        };
        return (player, play);
    }

    /// <summary>Answers given so far: taps and keys.</summary>
    public int Answers => mAnswers;

    private static bool InputOpen => GameController.Instance is { gameState: GameController.GameState.Running, IgnoreInput: false };

    private bool NextIsWrong => ++mAnswers % WRONG_EVERY == 0;

    private Camera MainCamera => mScene.MainCamera!;

    /// <summary>The scene's game of type <typeparamref name="T"/>, as the flow holds it.</summary>
    private static T Game<T>() where T : MiniGame
    {
        foreach (var game in GameController.Instance.Games)
            if (game is T found) return found;
        throw new InvalidOperationException($"the flow holds no {typeof(T).Name}");
    }

    /// <summary>Lifts last frame's touch; true when the frame is free for a new one.</summary>
    private bool LiftTouch(InputState input)
    {
        mFrame++;
        if (mTouchDown is not { } down) return true;
        input.SetTouch(1, TouchPhase.Ended, down);
        mTouchDown = null;
        return false;
    }

    private void Touch(InputState input, Vector3 screenPoint)
    {
        var point = new Vector2(screenPoint.X, screenPoint.Y);
        input.SetTouch(1, TouchPhase.Began, point);
        mTouchDown = point;
    }

    /// <summary>Taps the target as soon as the input opens; a wrong answer taps the empty middle of the screen's top.</summary>
    private void PlayGame1(InputState input)
    {
        if (!LiftTouch(input) || !InputOpen) return;
        var target = MainCamera.WorldToScreenPoint(Game<Game1Controller>().Target.Position);
        Touch(input, NextIsWrong ? new Vector3(target.X, mScene.Services.Screen.Height - target.Y, 0) : target);
    }

    /// <summary>Taps, one every few frames, a dot of the target colour not found yet; a wrong answer taps another dot.</summary>
    private void PlayGame2(InputState input)
    {
        if (!LiftTouch(input) || !InputOpen || mFrame % TAP_INTERVAL != 0) return;
        var target = GameUI.Instance.View.Game2.TargetColor.Color;
        bool wrong = NextIsWrong;
        foreach (var child in Game<Game2Controller>().Dots.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<Game2Dot>() is not { } dot) continue;
            bool found = child.GetComponent<SpriteRenderer>()!.Color != Color.White;
            if (found || (dot.DealtColor == target) == wrong) continue;
            Touch(input, MainCamera.WorldToScreenPoint(child.Position));
            return;
        }
    }

    private void PlayGame3(InputState input)
    {
        var game = Game<Game3Controller>();
        AnswerEveryFewFrames(input, game.PreviousImage.Sprite == game.CurrentImage.Sprite);
    }

    private void PlayGame4(InputState input)
    {
        var slots = Game<Game4Controller>().Slots;
        int last = 0;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].SceneObject.ActiveSelf) last = i;
        AnswerEveryFewFrames(input, slots[0].Sprite == slots[last].Sprite);
    }

    /// <summary>An arrow key every few frames: right for "they match", left for "they do not".</summary>
    private void AnswerEveryFewFrames(InputState input, bool match)
    {
        if (++mFrame % ANSWER_INTERVAL != 0 || !InputOpen) return;
        input.PressKey(match != NextIsWrong ? Key.Right : Key.Left);
    }
}
