using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Client.Render;

public sealed partial class ImageMesh
{
    /// <summary>
    /// What the generators read of the sprite, taken when the sprite changes. Changes inside the same sprite object or
    /// of the canvas ratio alone are not picked up.
    /// </summary>
    internal struct SpriteData
    {
        public UISprite? Sprite;
        public IReadOnlyList<Vector2>? Vertices;
        public IReadOnlyList<Vector2>? Uvs;
        public IReadOnlyList<ushort>? Triangles;
        public float PixelsPerUnit;
        public Vector2 Size;
        public Vector2 Pivot;
        public Vector2 BoundsSize;
        public Vector4 OuterUv;
        public Vector4 InnerUv;
        public Vector4 Padding;
        public Vector4 Border;

        /// <summary>Refreshes the cache when the image's sprite changed; whether there is a sprite to draw.</summary>
        public bool Invalidate(UIImage image)
        {
            UISprite? sprite = image.ActiveSprite;
            if (ReferenceEquals(sprite, Sprite))
            {
                return Sprite is not null;
            }

            Sprite = sprite;
            PixelsPerUnit = image.PixelsPerUnit;
            if (sprite is null)
            {
                Vertices = null;
                Uvs = null;
                Triangles = null;
                Size = Vector2.Zero;
                Pivot = Vector2.Zero;
                BoundsSize = Vector2.Zero;
                OuterUv = Vector4.Zero;
                InnerUv = Vector4.Zero;
                Padding = Vector4.Zero;
                Border = Vector4.Zero;
                return false;
            }

            Vertices = sprite.Vertices;
            Uvs = sprite.Uvs;
            Triangles = sprite.Triangles;
            Size = sprite.Size;
            Pivot = sprite.Pivot;
            BoundsSize = sprite.BoundsSize;
            OuterUv = sprite.OuterUv;
            InnerUv = sprite.InnerUv;
            Padding = sprite.Padding;
            Border = sprite.Border;
            return true;
        }
    }
}
