using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices;

/// <summary>One pooled coin of the reward animation: a 40 × 40 picture centred in the coin layer, never a click target.</summary>
public static class UICoin
{
    public const string Name = "UICoin";
    public const float Size = 40;

    /// <summary>A new coin under <paramref name="layer"/>, hidden until the pool hands it out.</summary>
    public static Image Create(SceneObject layer, Sprite sprite)
    {
        var obj = layer.CreateChild(Name);
        var rect = obj.AddBehaviour<UIRect>();
        rect.SizeDelta = new Vector2(Size);
        rect.Scale = Vector3.One;
        var image = obj.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.ClickTarget = false;
        obj.SetActive(false);
        return image;
    }
}
