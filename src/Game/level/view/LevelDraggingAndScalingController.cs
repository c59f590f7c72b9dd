/*
 * Moves and scales the level's picture from touches, drags and typed keys. SetTarget must come
 * first, as it supplies the picture and the home scale that every limit is built on. The pointer
 * handlers only record where a drag is; Update applies it, lets a pinch win over a drag, and then
 * clamps the picture to its allowed range. ResetPos and DoFocus instead run their own per-frame
 * glides, each ending with a callback.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Settings;
using Tessamoor.Game.Tutorial;

namespace Tessamoor.Game.Level;

public sealed partial class LevelRootScript
{
    /// <summary>Drags and zooms the picture inside the window and glides it home or onto a target.</summary>
    public sealed class LevelDraggingAndScalingController : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public const float MaxZoom = 3f;
        /// <summary>
        /// Share of the root's width that the longer side of a focused target should fill.
        /// </summary>
        public const float FocusShare = 0.618f;
        /// <summary>
        /// Part of the remaining gap closed per second: at 0.02 seconds a frame, 0.02 * 8 = 16
        /// percent. Frames of 0.125 seconds or longer close it in one step.
        /// </summary>
        public const float GlideRate = 8f;

        // With motion reduced the view arrives in one frame instead of gliding.
        private float GlideStep() => PlayerSettings.ReducedMotion ? 1f : Math.Clamp(DeltaTime * GlideRate, 0f, 1f);
        public const float FocusScaleRate = 4f;
        /// <summary>
        /// The glides shorten the gap by a fraction and would approach the end without quite
        /// reaching it, so anything this near counts as arrived. It serves for both distance and
        /// scale.
        /// </summary>
        public const float ArriveDistance = 0.02f;

        /// <summary>One press of + or - zooms by this factor about the window's centre.</summary>
        public const float KeyZoomStep = 1.25f;

        /// <summary>
        /// Scratch list shared by all controllers. PictureOnTop empties it before and after use, so
        /// no hit objects are held between calls.
        /// </summary>
        private static readonly List<RaycastResult> Hits = [];
        private readonly PointerEventData _probe = new();

        private Transform? _levelTr;
        private Vector2 dragStartMin;
        private Vector2 dragStartMax;
        private Vector2 dragStartPos;
        private Vector2 dragCurrentPos;
        /// <summary>
        /// From the pressed point to the picture's position. Adding it while dragging keeps the
        /// picture from jumping to the finger.
        /// </summary>
        private Vector2 dragOffset;
        private bool isDragging;
        private bool isScaling;
        /// <summary>
        /// Stays true from the start of a pinch until all fingers are up, so it outlasts isScaling
        /// when only one finger lifts.
        /// </summary>
        private bool startScaling;
        private Vector2 maskSize;
        private Vector2 scaleCenter;
        private Vector2 rootSize;
        private float startScale = 1f;
        private float scalingStartDistance;
        /// <summary>
        /// Scale that the next pinch multiplies. It has to match the picture's real scale when a
        /// pinch begins, or the picture would jump.
        /// </summary>
        private float lastScalingSize = 1f;
        /// <summary>
        /// Permits a pinch to begin. A press on this object sets it, and so does a two-finger touch
        /// over the window.
        /// </summary>
        private bool startPotentialScale;

        /// <summary>The picture's home scale: the least zoom.</summary>
        public float StartScale => startScale;

        /// <summary>Three times the home scale: the most zoom.</summary>
        public float MaxScale => startScale * MaxZoom;

        /// <summary>
        /// Call this while the picture is at its home scale, because the current scale becomes the
        /// least zoom. A picture without a sprite gets a zero size, which leaves it no room to
        /// move.
        /// </summary>
        public void SetTarget(Transform tr, Vector2 _rootSize)
        {
            ArgumentNullException.ThrowIfNull(tr);
            _levelTr = tr;
            startScale = tr.LocalScale.X;
            lastScalingSize = startScale;
            rootSize = _rootSize;
            maskSize = tr.SceneObject.GetComponent<SpriteRenderer>()?.Size ?? Vector2.Zero;
        }

        public void OnInitializePotentialDrag(PointerEventData eventData)
        {
            var hit = eventData.PointerCurrentRaycast.WorldPosition;
            dragStartPos = dragCurrentPos = new Vector2(hit.X, hit.Y);
            if (_levelTr is { } picture)
            {
                dragOffset = new Vector2(picture.Position.X, picture.Position.Y) - dragStartPos;
            }

            if (ViewCamera is { } camera)
            {
                // The world corners of the screen are taken once per press, and OnDrag maps the
                // pointer through them for the whole drag.
                var min = camera.ScreenToWorldPoint(Vector3.Zero);
                var max = camera.ScreenToWorldPoint(new Vector3(Screen.Width, Screen.Height, 0f));
                dragStartMin = new Vector2(min.X, min.Y);
                dragStartMax = new Vector2(max.X, max.Y);
            }

            startPotentialScale = true;
        }

        public void OnBeginDrag(PointerEventData eventData)
        {
            if (LevelManager.CurrentLevelState == LevelManager.LevelState.QuestionPending)
            {
                isDragging = true;
            }
        }

        public void OnDrag(PointerEventData eventData)
        {
            var screen = eventData.Position;
            var size = new Vector2(Screen.Width, Screen.Height);
            // Maps the pointer linearly from screen to world. On a screen 1000 wide showing -5 to
            // 5, a pointer at 250 gives -5 + 250 * 10 / 1000 = -2.5.
            dragCurrentPos = dragStartMin + Div(Scale(screen, dragStartMax - dragStartMin), size);
        }

        public void OnEndDrag(PointerEventData eventData) => isDragging = false;

        protected override void Update()
        {
            // Input moves the picture only while a question is pending and no feature is selected.
            // At other times the glides have it to themselves.
            if (_levelTr is not { } picture || LevelManager.CurrentLevelState != LevelManager.LevelState.QuestionPending || LevelManager.CurrentFeatureIndex >= 0)
            {
                return;
            }

            var input = EventSystem.Current?.Input ?? InputSource.Current;
            var touches = input.TouchCount;
            if (touches > 1 && !startPotentialScale && !isScaling && OverWindow(Midpoint(input)))
            {
                // The desktop's wheel pinches with two fingers no pointer pressed first.
                startPotentialScale = true;
            }

            if (touches > 1 && startPotentialScale)
            {
                // The second finger ends the drag, so the picture does not follow one finger while
                // it scales.
                isDragging = false;
                if (!isScaling)
                {
                    // Taken on the first pinch frame only. The centre then stays fixed even if the
                    // fingers wander, and later distances are compared with this one.
                    scalingStartDistance = Vector2.Distance(input.GetTouch(0).Position, input.GetTouch(1).Position);
                    scaleCenter = ScreenToWorld(Midpoint(input));
                    isScaling = true;
                }

                startScaling = true;
            }
            else
            {
                isScaling = false;
                // After a pinch the last finger still down must not start dragging the picture, so
                // the pinch counts as over only when no touch is left.
                if (startScaling && touches == 0)
                {
                    startScaling = false;
                    startPotentialScale = false;
                }
            }

            if (isScaling && startScaling)
            {
                var distance = Vector2.Distance(input.GetTouch(0).Position, input.GetTouch(1).Position);
                // From scale 1, fingers that go from 200 to 300 apart give 1 * 300 / 200 = 1.5.
                // Fingers that began on the same point leave the scale alone, avoiding a division
                // by zero.
                var s = scalingStartDistance > 0f ? lastScalingSize * distance / scalingStartDistance : lastScalingSize;
                s = Math.Clamp(s, startScale, MaxScale);
                ScaleAround(picture, new Vector3(scaleCenter, 0f), new Vector3(s, s, s));
                // The tutorial's zoom step needs a real zoom, strictly more than a quarter above
                // home, so a slight pinch does not complete it.
                if (LevelManager.IsTutorialLevel && TutorialManager.TutorialShowing && s > 1.25f * startScale)
                {
                    TutorialManager.Instance?.Finish(TutorialStepKeys.Zoom);
                }
            }
            else
            {
                if (isDragging && !startScaling)
                {
                    picture.Position = new Vector3(dragCurrentPos + dragOffset, 0f);
                }

                ZoomByKeys(picture, input);
                // Follows the scale whenever no pinch is running, so the next pinch carries on
                // from what keys or a glide left behind.
                lastScalingSize = picture.LocalScale.X;
            }

            Clamp(picture);
        }

        /// <summary>
        /// Glides the picture back to the centre at home scale, then calls back. The callback also
        /// runs if the picture is missing or destroyed, but not if this controller goes first,
        /// since the glide is tied to it.
        /// </summary>
        public void ResetPos(Action? callback)
        {
            var picture = _levelTr;
            var started = Frame;
            IDisposable? glide = null;
            glide = FrameStreams.EveryUpdate().Subscribe(_ =>
            {
                // Skips the frame of the call, so the callback does not run before ResetPos has
                // returned and the subscription is stored for disposal.
                if (Frame == started)
                {
                    return;
                }

                if (picture is null || picture.IsDestroyed || !AwayFromHome(picture))
                {
                    // Disposed before the callback, so an exception or a new glide started there
                    // cannot make this one run again.
                    glide?.Dispose();
                    callback?.Invoke();
                    return;
                }

                var t = GlideStep();
                // Each frame covers a share of what is left: from scale 2 towards 1 with a step of
                // 0.16 the next scale is 1.84.
                picture.LocalScale += ((Vector3.One * startScale) - picture.LocalScale) * t;
                var target = ClampedPosition(Vector3.Zero, picture.LocalScale.X);
                picture.LocalPosition += (target - picture.LocalPosition) * t;
            });
            glide.AddTo(this);
        }

        public void ResetPosImmediate()
        {
            if (_levelTr is { } picture)
            {
                picture.LocalPosition = Vector3.Zero;
                picture.LocalScale = Vector3.One * startScale;
                // Without this a pinch starting next would multiply the scale from before the
                // reset.
                lastScalingSize = startScale;
            }
        }

        public void DoFocus(Transform target, Action? callback)
        {
            ArgumentNullException.ThrowIfNull(target);
            if (_levelTr is not { } picture)
            {
                // With no picture there is nothing to wait for, so the callback runs inside this
                // call and not on a later frame.
                callback?.Invoke();
                return;
            }

            var drawn = target.SceneObject.GetComponent<SpriteRenderer>()?.Size ?? Vector2.Zero;
            var side = MathF.Max(drawn.X, drawn.Y);
            // A target 4 units long in a root 10 wide fills 0.4 of it, so the scale is 0.618 / 0.4
            // = 1.545. Without a usable size the home scale is used.
            var s = side > 0f && rootSize.X > 0f ? FocusShare / (side / rootSize.X) : startScale;
            s = Math.Clamp(s, startScale, MaxScale);
            // Update may be returning early during the focus and not refresh this value, so the
            // final scale is stored up front.
            lastScalingSize = s;
            var pos = FocusOffset(picture, target);
            var started = Frame;
            IDisposable? glide = null;
            glide = FrameStreams.EveryUpdate().Subscribe(_ =>
            {
                if (Frame == started)
                {
                    return;
                }

                // Compares with the position worked out on the previous step, which has been
                // clamped after the first one, so a target near the edge can still count as
                // reached.
                var away = Vector3.Distance(picture.LocalPosition, pos) > ArriveDistance || MathF.Abs(picture.LocalScale.X - s) > ArriveDistance;
                if (picture.IsDestroyed || target.IsDestroyed || !away)
                {
                    glide?.Dispose();
                    callback?.Invoke();
                    return;
                }

                picture.LocalScale += ((Vector3.One * s) - picture.LocalScale) * Math.Clamp(DeltaTime * FocusScaleRate, 0f, 1f);
                // Worked out again each frame, because scaling the picture shifts a target that
                // sits on it. The clamp keeps an edge target from pulling the picture off the
                // window.
                pos = ClampedPosition(FocusOffset(picture, target), picture.LocalScale.X);
                picture.LocalPosition += (pos - picture.LocalPosition) * GlideStep();
            });
            glide.AddTo(this);
        }

        /// <summary>
        /// Scales <paramref name="transform"/> to <paramref name="newScale"/> keeping the world point
        /// <paramref name="worldPos"/> where it is: the point is taken in the space the position is measured in.
        /// </summary>
        public static void ScaleAround(Transform transform, Vector3 worldPos, Vector3 newScale)
        {
            ArgumentNullException.ThrowIfNull(transform);
            // Local positions are measured in the parent's space, so the fixed point has to be
            // converted to it before the two are mixed.
            var p = transform.Parent is { } parent ? parent.InverseTransformPoint(worldPos) : worldPos;
            var oldPosition = transform.LocalPosition;
            var oldScale = transform.LocalScale;
            transform.LocalScale = newScale;
            // Stretches the distance to the fixed point by the scale ratio. With p = 2, position 0
            // and scale 1 to 2, the result is 2 + (0 - 2) * 2 = -2, and the spot 2 units along the
            // picture is still at -2 + 2 * 2 = 2.
            transform.LocalPosition = p + Scale(oldPosition - p, Div(newScale, oldScale));
        }

        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

        public static Vector2 Scale(Vector2 a, Vector2 b) => a * b;

        /// <summary>
        /// A zero divisor gives zero for that axis instead of infinity, which would otherwise
        /// spread into the position.
        /// </summary>
        public static Vector3 Div(Vector3 a, Vector3 b) =>
            new(b.X == 0f ? 0f : a.X / b.X, b.Y == 0f ? 0f : a.Y / b.Y, b.Z == 0f ? 0f : a.Z / b.Z);

        public static Vector2 Div(Vector2 a, Vector2 b) => new(b.X == 0f ? 0f : a.X / b.X, b.Y == 0f ? 0f : a.Y / b.Y);

        private static long Frame => GameLoop.Current?.Clock.FrameCount ?? 0;

        /// <summary>
        /// Zero without a running loop, so a time-based glide step then moves nothing.
        /// </summary>
        private static float DeltaTime => GameLoop.Current?.Clock.DeltaTime ?? 0f;

        private static Camera? ViewCamera => SceneReferenceController.SceneCamera ?? Camera.Main;

        private static Vector2 Midpoint(InputSource input) => (input.GetTouch(0).Position + input.GetTouch(1).Position) / 2f;

        private static Vector2 ScreenToWorld(Vector2 screen)
        {
            // Without a camera the screen point is returned unchanged.
            var world = ViewCamera?.ScreenToWorldPoint(new Vector3(screen, 0f)) ?? new Vector3(screen, 0f);
            return new Vector2(world.X, world.Y);
        }

        private static Vector3 FocusOffset(Transform picture, Transform target)
        {
            // Gives the position that brings the target to the parent's origin when the parent is
            // unscaled. With the picture at x = 1 and the target at 4 it is -3, and the target, 3
            // to the right, lands on 0.
            var offset = picture.Position - target.Position;
            return new Vector3(offset.X, offset.Y, picture.LocalPosition.Z);
        }

        private bool OverWindow(Vector2 screen)
        {
            var window = GetComponent<LevelRootScript>()?.root?.SceneObject.GetComponent<SpriteRenderer>();
            if (window is null)
            {
                // With no window to test against, a two-finger touch that no press announced is
                // ignored.
                return false;
            }

            var point = ScreenToWorld(screen);
            var bounds = window.Bounds;
            var inside = point.X >= bounds.Min.X && point.X <= bounds.Max.X && point.Y >= bounds.Min.Y && point.Y <= bounds.Max.Y;
            return inside && PictureOnTop(screen);
        }

        /// <summary>
        /// Whether what lies in front at the point is the level itself: a panel or a bar over the picture takes the
        /// wheel, as it takes taps. The tutorial's overlay lets the zoom through, for the step that asks for it.
        /// </summary>
        private bool PictureOnTop(Vector2 screen)
        {
            if (EventSystem.Current is not { } events)
            {
                return true;
            }

            Hits.Clear();
            _probe.Position = screen;
            events.RaycastAll(_probe, Hits);
            var tutorial = TutorialManager.Instance?.Background?.SceneObject;
            foreach (var hit in Hits)
            {
                // The first hit that is neither empty nor the tutorial's background decides: the
                // zoom is allowed only if it belongs to this object's hierarchy. If no hit is
                // left, the answer is no.
                if (hit.SceneObject is not { } obj || obj == tutorial)
                {
                    continue;
                }

                Hits.Clear();
                return obj.Transform.IsChildOf(Transform);
            }

            Hits.Clear();
            return false;
        }

        /// <summary>+ (or =) and - zoom about the window's centre, within the pinch's bounds.</summary>
        private void ZoomByKeys(Transform picture, InputSource input)
        {
            var typed = input.TypedTextSpan;
            var steps = 0;
            foreach (var c in typed)
            {
                // Presses within one frame are added up, so two plus signs and a minus make one
                // step in.
                steps += c switch
                {
                    '+' or '=' => 1,
                    '-' or '_' => -1,
                    _ => 0,
                };
            }

            if (steps == 0)
            {
                return;
            }

            // Two steps in from scale 1 give 1.25 * 1.25 = 1.5625. The clamp stops at home scale
            // and at three times home.
            var s = Math.Clamp(picture.LocalScale.X * MathF.Pow(KeyZoomStep, steps), startScale, MaxScale);
            var centre = GetComponent<LevelRootScript>()?.root?.Position ?? Transform.Position;
            ScaleAround(picture, centre, new Vector3(s, s, s));
        }

        private bool AwayFromHome(Transform picture) =>
            picture.LocalPosition.Length() > ArriveDistance || MathF.Abs(picture.LocalScale.X - startScale) > ArriveDistance;

        private void Clamp(Transform picture) => picture.LocalPosition = ClampedPosition(picture.LocalPosition, picture.LocalScale.X);

        /// <summary>The position moved into the range where the zoomed picture still covers the window.</summary>
        private Vector3 ClampedPosition(Vector3 position, float scale)
        {
            // Half of what the zoom adds to the size is the room on each side: a size of 10 at
            // scale 1.5 with home 1 gives 2.5, so x may run from -2.5 to 2.5.
            var e = maskSize * (scale - startScale) * 0.5f;
            // A scale slightly under home would make the range negative, and Math.Clamp throws
            // when its minimum exceeds its maximum.
            e = Vector2.Max(e, Vector2.Zero);
            return new Vector3(Math.Clamp(position.X, -e.X, e.X), Math.Clamp(position.Y, -e.Y, e.Y), position.Z);
        }
    }
}
