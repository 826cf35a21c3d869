using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Menus;

/// <summary>Fades a whole interface subtree: sets the alpha of every image and text under this object.</summary>
public class ControlUIAlpha : Component
{
    /// <summary>Replaces the alpha of every image and text colour in this subtree, keeping red, green and blue.</summary>
    public void SetUIAlpha(float targetAlpha)
    {
        var stack = new Stack<Transform>();
        stack.Push(transform);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            var image = node.gameObject.GetComponent<Image>();
            if (image != null) image.color = image.color.WithAlpha(targetAlpha);
            var text = node.gameObject.GetComponent<Text>();
            if (text != null) text.color = text.color.WithAlpha(targetAlpha);
            for (int i = node.ChildCount - 1; i >= 0; i--) stack.Push(node.GetChild(i));
        }
    }
}
