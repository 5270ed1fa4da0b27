namespace Tessix.Engine.UI;

/// <summary>A rectangle filled with a colour, or with a sprite tinted by that colour.</summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;
    private bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value)
                return;
            sprite = value;
            MarkChanged();
        }
    }

    /// <summary>Draw the sprite at its own aspect ratio, centred on the pivot side of the rectangle, instead of stretched.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set
        {
            if (preserveAspect == value)
                return;
            preserveAspect = value;
            MarkChanged();
        }
    }

    /// <summary>The part of the rectangle (local space) that the picture covers.</summary>
    public Rect DrawingRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!preserveAspect || sprite is null || r.Width <= 0f || r.Height <= 0f)
                return r;
            var pivot = RectTransform.Pivot;
            var aspect = sprite.Aspect;
            if (r.Width / r.Height > aspect)
            {
                var width = r.Height * aspect;
                return new Rect(r.X + (r.Width - width) * pivot.X, r.Y, width, r.Height);
            }
            var height = r.Width / aspect;
            return new Rect(r.X, r.Y + (r.Height - height) * pivot.Y, r.Width, height);
        }
    }
}
