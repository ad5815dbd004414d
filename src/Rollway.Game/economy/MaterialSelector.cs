using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>Switches a renderer between a few materials by index.</summary>
public class MaterialSelector : Behaviour
{
    public Material[] materials = [];

    public MeshRenderer? meshRenderer;

    /// <summary>Gives the renderer material <paramref name="index"/>; a missing renderer or an index out of range does nothing.</summary>
    public void Select(int index)
    {
        if (meshRenderer != null && index >= 0 && index < materials.Length)
        {
            meshRenderer.sharedMaterial = materials[index];
        }
    }
}
