using Rollway.Engine;
using Rollway.Engine.Rendering;

namespace com.qev.game;

/// <summary>
/// Marks a surface as lava: its splashes hiss instead of splashing, and every water-shaded model under it glows and
/// bubbles as lava rather than rippling as water.
/// </summary>
public class Lava : Behaviour
{
    // Start, not Awake: the models under it make their materials when they are created.
    protected override void Start()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            for (int i = 0; i < r.materialCount; i++)
            {
                var m = r.GetSharedMaterial(i);
                if (m != null && m.shader == ShaderNames.Water)
                {
                    m.DisableKeyword("WATER");
                    m.EnableKeyword("LAVA");
                }
            }
        }
    }
}
