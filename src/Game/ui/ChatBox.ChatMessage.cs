using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Ui;

public sealed partial class ChatBox
{
    /// <summary>
    /// One message bubble in a side's stack: position 0 is the newest, at the stack's foot; a bubble
    /// pushed beyond the last position, emptied or cleared shrinks away. It keeps the number its side's
    /// stack gave it, the same on every device, so an edit finds it whatever else this device removed.
    /// </summary>
    public sealed class ChatMessage
    {
        public const float CANVAS_HEIGHT = Globals.CANVAS_HEIGHT;
        public const float MESSAGE_HEIGHT = 38;
        public const float MESSAGE_WIDTH = 280;
        public const float EXTRA_UNDERWIDTH_LEFT = 5;
        public const float EXTRA_UNDERWIDTH_RIGHT = 7;
        public const float EXTRA_UNDERWIDTH_TOTAL = 12;
        public const float TOTAL_TIME = 1000;
        public const float SHRINK_TIME = 0.4f;
        public const int MAX_POSITIONS = 8;

        /// <summary>A line set smaller to fit beside the walls keeps at least this share of its size.</summary>
        const float SMALLEST_FIT = 0.5f;

        readonly ChatBox _owner;
        readonly UiElement _gobj;
        readonly UiLabel _textMessage;
        readonly UiElement? _rtImage;
        readonly float _fontSize;
        int _side;
        int _sideFromLocal;
        int _pos;
        Vector2 _displacement;
        Vector2 _anchor;
        float _timeRemaining;

        ChatMessage(ChatBox owner, UiElement gobj, UiLabel text, UiElement? image, int side, int id)
        {
            _owner = owner;
            _gobj = gobj;
            _textMessage = text;
            _rtImage = image;
            _fontSize = text.FontSize;
            _side = side;
            Id = id;
        }

        /// <summary>The bubble's number in its side's stack, counted alike on every device.</summary>
        public int Id { get; }

        public int Side => _side;

        /// <summary>Shrinking away: it no longer counts as shown.</summary>
        public bool IsVanishing => _timeRemaining <= SHRINK_TIME;

        /// <summary>Makes a bubble from the template on the chat's layer of the canvas, which lies behind the other screen elements.</summary>
        public static ChatMessage Create(ChatBox owner, string text, int side, int id, Func<UiElement> template, UiElement mainCanvas)
        {
            var gobj = template();
            var label = gobj.SelfAndDescendants().OfType<UiLabel>().First();
            // A player's text is shown as typed: tags in it must not restyle another player's screen.
            label.RichText = false;
            label.WordWrap = false;
            var message = new ChatMessage(owner, gobj, label, gobj.FindChild("Image"), side, id) { _timeRemaining = TOTAL_TIME };
            mainCanvas.Add(gobj);
            message.Text = text;
            message.UpdateAnchor();
            return message;
        }

        public string Text
        {
            get => _textMessage.Text;
            set
            {
                _textMessage.Text = value;
                FitBubble();
                Place();
            }
        }

        public int Position
        {
            get => _pos;
            set
            {
                _pos = value;
                Place();
                if (_pos >= MAX_POSITIONS) Destroy();
            }
        }

        /// <summary>The drag offset in screen pixels.</summary>
        public Vector2 Displacement
        {
            set
            {
                _displacement = value;
                Place();
            }
        }

        public void SwapSides(int oldSide, int newSide)
        {
            if (_side == oldSide) _side = newSide;
            else if (_side == newSide) _side = oldSide;
            UpdateAnchor();
        }

        internal void MoveToSide(int side)
        {
            _side = side;
            UpdateAnchor();
        }

        /// <summary>The anchor near the writer's side of the screen, as this device sees the table.</summary>
        public void UpdateAnchor()
        {
            _sideFromLocal = (_side - TableSide.ViewSide + 4) % 4;
            var cushion = Globals.SideCushionWidthFactor;
            var anchor = _sideFromLocal switch
            {
                0 => new Vector2(0.49f, 0.2f),
                1 => new Vector2(0.5f + 0.22f * cushion, 0.47f),
                2 => new Vector2(0.49f, 0.58f),
                _ => new Vector2(0.5f - 0.24f * cushion, 0.47f),
            };
            _anchor = anchor;
            _gobj.Pivot = Vector2.Zero;
            Place();
        }

        /// <summary>
        /// Places the bubble at its stack position: beside the walls as the local camera sees them, its
        /// text set smaller where the room there is narrower than the line; or, without a camera, at the
        /// stack's anchor on the screen.
        /// </summary>
        internal void Place()
        {
            var screenHeight = Device.Current.Screen.Height;
            var shift = screenHeight > 0 ? _displacement * CANVAS_HEIGHT / screenHeight : Vector2.Zero;
            var scale = _gobj.Canvas?.Scale ?? 0;
            var foot = ChatLayout.Of(_sideFromLocal, scale, _owner.BubblesSeenAt);
            _textMessage.FontSize = _fontSize * VerticalScale;
            _gobj.SizeDelta = new Vector2(MESSAGE_WIDTH, MESSAGE_HEIGHT * VerticalScale);
            if (foot is { } f)
            {
                var coordinate = f.Centred ? _pos - _owner.GetNumMessages(_side) / 2f : _pos;
                var bottom = f.Point.Y + ChatLayout.STACK_STEP * coordinate;
                var room = ChatLayout.Room(f, bottom, MESSAGE_HEIGHT, scale);
                if (RenderedWidth + EXTRA_UNDERWIDTH_TOTAL > room)
                    _textMessage.FontSize *= MathF.Max(SMALLEST_FIT, room / (RenderedWidth + EXTRA_UNDERWIDTH_TOTAL));
                FitBubble();
                var background = RenderedWidth + EXTRA_UNDERWIDTH_TOTAL;
                // The text starts at the element's left, its background a margin before it.
                var left = f.Alignment switch
                {
                    ChatLayout.Alignment.RightEnd => f.Point.X - background,
                    ChatLayout.Alignment.Middle => f.Point.X - background / 2,
                    _ => f.Point.X,
                };
                left = ChatLayout.KeepOnScreen(left, background, bottom, MESSAGE_HEIGHT, scale);
                _gobj.AnchorMin = _gobj.AnchorMax = Vector2.Zero;
                _gobj.AnchoredPosition = new Vector2(left + EXTRA_UNDERWIDTH_LEFT, bottom) + shift;
                // The oldest bubbles of a tall stack would stand beyond the top of the screen: they wait there unseen.
                _gobj.SetActive(scale <= 0 || bottom + MESSAGE_HEIGHT <= screenHeight / scale);
                return;
            }
            FitBubble();
            var stackCoordinate = (float)_pos;
            if (_sideFromLocal is 1 or 3) stackCoordinate -= _owner.GetNumMessages(_side) / 2f;
            _gobj.AnchorMin = _gobj.AnchorMax = _anchor;
            _gobj.AnchoredPosition = new Vector2(-MESSAGE_WIDTH / 2, ChatLayout.STACK_STEP * stackCoordinate) + shift;
            _gobj.SetActive(true);
        }

        /// <summary>Squashed while vanishing, slowly at first.</summary>
        float VerticalScale
        {
            get
            {
                if (_timeRemaining > SHRINK_TIME) return 1;
                var u = 1 - Math.Max(0, _timeRemaining) / SHRINK_TIME;
                return 1 - u * u * u;
            }
        }

        /// <summary>The background spans the text and its margins; the text lays out at once, so it is fitted at once.</summary>
        void FitBubble()
        {
            var width = RenderedWidth;
            if (_rtImage == null || width <= 0) return;
            _rtImage.AnchorMin = Vector2.Zero;
            _rtImage.AnchorMax = new Vector2(0, 1);
            _rtImage.Pivot = Vector2.Zero;
            _rtImage.AnchoredPosition = new Vector2(-EXTRA_UNDERWIDTH_LEFT, 0);
            _rtImage.SizeDelta = new Vector2(width + EXTRA_UNDERWIDTH_TOTAL, 0);
        }

        float RenderedWidth => _textMessage.RenderedBounds.Width;

        /// <summary>Whether the bubble is on the screen; the oldest of a stack too tall for it are not.</summary>
        public bool IsShown => _gobj.ActiveSelf;

        /// <summary>Where the bubble's background lies on the screen, in pixels.</summary>
        public UiRect Background => (_rtImage ?? _gobj) is { Canvas: { } canvas } shown ? shown.Rect.Scaled(canvas.Scale) : default;

        /// <summary>One frame of its life; true once it has gone.</summary>
        public bool Update()
        {
            if (_timeRemaining < 0)
            {
                _gobj.Destroy();
                return true;
            }
            if (_timeRemaining <= SHRINK_TIME)
            {
                _timeRemaining -= Device.Current.Clock.DeltaTime;
                Place();
            }
            return false;
        }

        /// <summary>Whether a screen point lies on the text and its margins, grown on every side by the bubble's height times the slack.</summary>
        public bool IsHit(Vector2 mousePos, float slackFactor)
        {
            if (_gobj.Canvas is not { } canvas) return false;
            var rect = _gobj.Rect.Scaled(canvas.Scale);
            var width = (RenderedWidth + EXTRA_UNDERWIDTH_TOTAL) * canvas.Scale;
            var slack = rect.Height * slackFactor;
            var hit = new UiRect(rect.X - slack, rect.Y - slack, width + 2 * slack, rect.Height + 2 * slack);
            return hit.Contains(mousePos);
        }

        /// <summary>Starts vanishing.</summary>
        public void Destroy() => _timeRemaining = Math.Min(_timeRemaining, SHRINK_TIME);

        /// <summary>Goes at once, as when the chat is put back from another device.</summary>
        internal void Remove() => _gobj.Destroy();
    }
}
