using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Game.Cards;

/// <summary>
/// Lays out the collection's scroll content: its sections one under the other, each a header and a
/// grid of card widgets in the order they sit in their container, and makes the scroll view's content
/// as tall as the sections. The window manager calls <see cref="Arrange"/> after every sort.
/// </summary>
public sealed class CardCollectionLayout : Component
{
    /// <summary>One section: its header and the container of its widgets.</summary>
    public struct Section
    {
        public RectTransform? Header;
        public RectTransform? Container;
    }

    public Section[] sections = [];

    /// <summary>The scroll content that holds the sections.</summary>
    public RectTransform? content;
    public ScrollView? scrollView;

    public int columns = 3;
    public Vector2 cellSize = new(148, 206);
    public Vector2 spacing = new(10, 10);

    /// <summary>Space above the first section, between sections and below the last.</summary>
    public float padding = 8f;
    public float headerGap = 6f;

    /// <summary>Height of a section without widgets.</summary>
    public float emptyHeight;

    /// <summary>The content height of the last arrangement.</summary>
    public float ContentHeight { get; private set; }

    public void Arrange()
    {
        float y = padding;
        for (int s = 0; s < sections.Length; s++)
        {
            var section = sections[s];
            if (section.Header is not null)
            {
                section.Header.AnchoredPosition = new Vector2(section.Header.AnchoredPosition.X, y);
                y += section.Header.SizeDelta.Y + headerGap;
            }
            var container = section.Container;
            if (container is null) continue;
            float height = LayOutGrid(container.Transform);
            container.AnchoredPosition = new Vector2(container.AnchoredPosition.X, y);
            container.SizeDelta = new Vector2(container.SizeDelta.X, height);
            y += height + padding * 2f;
        }
        ContentHeight = y;
        if (content is not null) content.SizeDelta = new Vector2(content.SizeDelta.X, y);
        if (scrollView is not null)
        {
            scrollView.ContentHeight = y;
            scrollView.Offset = scrollView.Offset; // stays within the new range
        }
    }

    /// <summary>Places the container's children in rows of <see cref="columns"/>; returns the grid's height.</summary>
    private float LayOutGrid(Transform container)
    {
        int cols = Math.Max(1, columns);
        int n = container.ChildCount;
        for (int i = 0; i < n; i++)
        {
            var rt = container.GetChild(i).Object.GetComponent<RectTransform>();
            if (rt is null) continue;
            int row = i / cols, col = i % cols;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = cellSize;
            rt.AnchoredPosition = new Vector2(col * (cellSize.X + spacing.X), row * (cellSize.Y + spacing.Y));
        }
        if (n == 0) return emptyHeight;
        int rows = (n + cols - 1) / cols;
        return rows * cellSize.Y + (rows - 1) * spacing.Y;
    }
}
