using Tillmora.Engine.Core;

namespace Tillmora.Ui;

/// <summary>Marks a level scene; it has no behaviour of its own.</summary>
public class LevelScene : Node
{
    public LevelScene()
        : base("LevelScene")
    {
    }
}
