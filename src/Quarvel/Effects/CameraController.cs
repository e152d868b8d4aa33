using System.Numerics;
using Quarvel.Engine.Core;
using Quarvel.Engine.Input;
using Quarvel.Engine.Rendering;
using Quarvel.Services;

namespace Quarvel.Effects;

/// <summary>
/// Pans and zooms the main camera with one- and two-finger gestures or the mouse (drag and scroll),
/// within a region around the framing the running game handed it (<see cref="StartFrom"/>). Zoom
/// is the orthographic size, or the field of view of a perspective camera. After every frame the
/// camera eases towards the target zoom and position. It is off until switched on, and the flow
/// switches it off whenever a game is cleared.
/// </summary>
public sealed class CameraController : Component
{
    private const float PERSPECTIVE_ZOOM_SPEED = 15;
    private const float PERSPECTIVE_TOUCH_ZOOM_SENSITIVITY = 0.1f;
    private const float PERSPECTIVE_MOUSE_ZOOM_SENSITIVITY = 15;
    private const float MIN_PERSPECTIVE_FIELD_OF_VIEW = 20;
    private const float MAX_PERSPECTIVE_FIELD_OF_VIEW_PORTRAIT = 150;
    private const float MAX_PERSPECTIVE_FIELD_OF_VIEW_LANDSCAPE = 150;
    private const float ORTHOGRAPHIC_ZOOM_SPEED = 15;
    private const float ORTHOGRAPHIC_TOUCH_ZOOM_SENSITIVITY = 0.1f;
    private const float ORTHOGRAPHIC_MOUSE_ZOOM_SENSITIVITY = 30;
    private const float MIN_ORTHOGRAPHIC_SIZE = 20;
    private const float MAX_ORTHOGRAPHIC_SIZE_PORTRAIT = 250;
    private const float MAX_ORTHOGRAPHIC_SIZE_LANDSCAPE = 150;
    private const float MOVE_SPEED = 15;
    private const float TOUCH_MOVE_SENSITIVITY = 0.2f;
    private const float MOUSE_MOVE_SENSITIVITY = 2;

    private Camera mCamera = null!;
    private float mZoom;
    private Vector2 mMove;
    private Vector2 mMouseStartPos;
    private Vector2 mTouchZeroLastPos;
    private Vector2 mTouchOneLastPos;

    /// <summary>Field of view of a perspective camera when its game framed it; 0 while no game frames one.</summary>
    public float StartFieldOfView { get; set; }

    /// <summary>Orthographic size of the camera when the running game framed it.</summary>
    public float StartOrthographicSize { get; set; }

    /// <summary>Camera x and y when the running game framed it: the centre that panning stays around.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>
    /// The pan target kept within reach of the offset: zoomed in (zoom below the start zoom) the camera
    /// may wander 2 × (start − zoom) from it on each axis; at or beyond the start zoom it stays on it.
    /// </summary>
    public static Vector2 ClampMove(Vector2 move, float zoom, float startZoom, Vector2 offset)
    {
        float reach = MathF.Max(0, (startZoom - zoom) * 2);
        return new Vector2(
            Math.Clamp(move.X, offset.X - reach, offset.X + reach),
            Math.Clamp(move.Y, offset.Y - reach, offset.Y + reach));
    }

    /// <summary>Takes the framing a game has just given the camera as the start of panning and zooming.</summary>
    public void StartFrom(float orthographicSize, Vector2 offset)
    {
        StartOrthographicSize = orthographicSize;
        Offset = offset;
        Reset();
    }

    /// <summary>Starts from the camera's present framing.</summary>
    private void Reset()
    {
        mZoom = CurrentZoom;
        var position = SceneObject.Position;
        mMove = new Vector2(position.X, position.Y);
    }

    protected override void OnCreate()
    {
        mCamera = GetComponent<Camera>() ?? throw new InvalidOperationException($"{nameof(CameraController)} on {SceneObject.Path} needs a Camera");
        Enabled = false;
    }

    protected override void OnFirstFrame() => Reset();

    protected override void OnFrame()
    {
        if (Input.TouchCount > 0) TouchControls();
        else MouseControls();
    }

    protected override void OnAfterFrame()
    {
        ZoomCamera();
        MoveCamera();
    }

    // ---- Input ----

    /// <summary>One finger pans (the view follows the finger); two fingers pinch, spreading them zooms in.</summary>
    private void TouchControls()
    {
        if (Input.TouchCount == 1)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
            {
                mTouchZeroLastPos = touch.Position;
            }
            else if (touch.Phase == TouchPhase.Moved)
            {
                mMove += (mTouchZeroLastPos - touch.Position) * (ZoomRatio * TOUCH_MOVE_SENSITIVITY);
                mTouchZeroLastPos = touch.Position;
                ClampMoveTarget();
            }
        }
        else if (Input.TouchCount == 2)
        {
            var zero = Input.GetTouch(0);
            var one = Input.GetTouch(1);
            if (zero.Phase == TouchPhase.Began) mTouchZeroLastPos = zero.Position;
            if (one.Phase == TouchPhase.Began) mTouchOneLastPos = one.Position;
            float previous = Vector2.Distance(mTouchZeroLastPos, mTouchOneLastPos);
            float current = Vector2.Distance(zero.Position, one.Position);
            mTouchZeroLastPos = zero.Position;
            mTouchOneLastPos = one.Position;
            mZoom = ClampZoom(mZoom + (previous - current) * TouchZoomSensitivity);
        }
    }

    /// <summary>Dragging with the primary button pans (only the vertical pan scales with the zoom); the wheel zooms.</summary>
    private void MouseControls()
    {
        if (Input.GetMouseButtonDown(MouseButton.Primary))
        {
            mMouseStartPos = Input.MousePosition;
        }
        else if (Input.GetMouseButton(MouseButton.Primary) && Input.MousePosition != mMouseStartPos)
        {
            var axes = Input.MouseDelta;
            mMove -= new Vector2(axes.X * MOUSE_MOVE_SENSITIVITY, ZoomRatio * MOUSE_MOVE_SENSITIVITY * axes.Y);
            ClampMoveTarget();
        }

        float scroll = Input.Scroll;
        if (scroll != 0) mZoom = ClampZoom(mZoom - scroll * MouseZoomSensitivity);
    }

    // ---- Easing, after every frame ----

    private void ZoomCamera()
    {
        float zoom = float.Lerp(CurrentZoom, mZoom, EaseFactor(ZoomSpeed));
        CurrentZoom = zoom;
        if (StartZoom <= zoom) mMove = Offset;
    }

    private void MoveCamera()
    {
        var target = StartZoom > CurrentZoom ? mMove : Offset;
        var position = SceneObject.Position;
        SceneObject.Position = Vector3.Lerp(position, new Vector3(target, position.Z), EaseFactor(MOVE_SPEED));
    }

    private float EaseFactor(float speed) => Math.Clamp(Time.DeltaTime * speed, 0f, 1f);

    // ---- Zoom in the camera's own terms: orthographic size or field of view ----

    private void ClampMoveTarget() => mMove = ClampMove(mMove, CurrentZoom, StartZoom, Offset);

    private float ClampZoom(float zoom) => Math.Clamp(zoom, MinZoom, MaxZoom);

    private float CurrentZoom
    {
        get => mCamera.Orthographic ? mCamera.OrthographicSize : mCamera.FieldOfView;
        set
        {
            if (mCamera.Orthographic) mCamera.OrthographicSize = value;
            else mCamera.FieldOfView = value;
        }
    }

    private float StartZoom => mCamera.Orthographic
        ? StartOrthographicSize
        : StartFieldOfView;

    private float ZoomRatio => CurrentZoom / StartZoom;

    private float ZoomSpeed => mCamera.Orthographic ? ORTHOGRAPHIC_ZOOM_SPEED : PERSPECTIVE_ZOOM_SPEED;
    private float TouchZoomSensitivity => mCamera.Orthographic ? ORTHOGRAPHIC_TOUCH_ZOOM_SENSITIVITY : PERSPECTIVE_TOUCH_ZOOM_SENSITIVITY;
    private float MouseZoomSensitivity => mCamera.Orthographic ? ORTHOGRAPHIC_MOUSE_ZOOM_SENSITIVITY : PERSPECTIVE_MOUSE_ZOOM_SENSITIVITY;
    private float MinZoom => mCamera.Orthographic ? MIN_ORTHOGRAPHIC_SIZE : MIN_PERSPECTIVE_FIELD_OF_VIEW;

    private float MaxZoom
    {
        get
        {
            bool landscape = ScreenUtil.screenOrientation == ScreenUtil.Orientation.Landscape;
            return mCamera.Orthographic
                ? landscape ? MAX_ORTHOGRAPHIC_SIZE_LANDSCAPE : MAX_ORTHOGRAPHIC_SIZE_PORTRAIT
                : landscape ? MAX_PERSPECTIVE_FIELD_OF_VIEW_LANDSCAPE : MAX_PERSPECTIVE_FIELD_OF_VIEW_PORTRAIT;
        }
    }
}
