using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

public abstract partial class UISlotMachine
{
    /// <summary>One moving image of a column and the item it shows.</summary>
    public sealed class Slot
    {
        private ISlotItem? m_item;
        private Vector2 m_lastPosition;

        public Slot(Image image, ISlotItem? item, int columnIndex)
        {
            m_image = image;
            m_columnIndex = columnIndex;
            m_rectTransform = image.SceneObject.RectTransform;
            Item = item;
            m_lastPosition = Position;
        }

        public Image m_image { get; }

        public int m_columnIndex { get; }

        public RectTransform? m_rectTransform { get; }

        public SlotState State { get; set; }

        /// <summary>This slot is the one of its column that comes to rest on the centre line.</summary>
        public bool StopAtCenter { get; set; }

        /// <summary>The item shown; setting it shows the item's icon (no sprite for none).</summary>
        public ISlotItem? Item
        {
            get => m_item;
            set
            {
                m_item = value;
                m_image.Sprite = value?.GetIcon();
            }
        }

        public Vector2 LastPosition => m_lastPosition;

        /// <summary>The anchored position of the image; setting it keeps the previous one in <see cref="LastPosition"/>.</summary>
        public Vector2 Position
        {
            get => m_rectTransform?.AnchoredPosition ?? Vector2.Zero;
            set
            {
                m_lastPosition = Position;
                if (m_rectTransform is not null)
                {
                    m_rectTransform.AnchoredPosition = value;
                }
            }
        }
    }
}
