using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Gameplay;

/// <summary>Dresses the backdrop and the track loop in the selected theme.</summary>
public sealed class BgConvert : Component
{
    public static BgConvert? instance;

    public SpriteCollection? Collection;

    public void LoadBG(SpriteCollection? collection) => Collection = collection;

    protected override void Awake()
    {
        if (Instances.IsEmpty(instance, this))
        {
            instance = this;
        }
    }
}
