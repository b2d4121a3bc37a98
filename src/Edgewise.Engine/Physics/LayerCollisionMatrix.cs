namespace Edgewise.Engine.Physics;

/// <summary>Which of the 32 object layers collide with which (and reach each other's triggers). All pairs do by default.</summary>
public sealed class LayerCollisionMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] _masks = new uint[LayerCount];

    public LayerCollisionMatrix()
    {
        Array.Fill(_masks, uint.MaxValue);
    }

    /// <summary>Stops (or restores) collisions and trigger contacts between two layers, both ways.</summary>
    public void IgnoreCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA);
        Check(layerB);
        if (ignore)
        {
            _masks[layerA] &= ~(1u << layerB);
            _masks[layerB] &= ~(1u << layerA);
        }
        else
        {
            _masks[layerA] |= 1u << layerB;
            _masks[layerB] |= 1u << layerA;
        }
    }

    public bool Collides(int layerA, int layerB)
    {
        // An out-of-range layer behaves like layer 0 rather than throwing inside a physics step.
        if ((uint)layerA >= LayerCount) layerA = 0;
        if ((uint)layerB >= LayerCount) layerB = 0;
        return (_masks[layerA] & (1u << layerB)) != 0;
    }

    public LayerCollisionMatrix Clone()
    {
        var copy = new LayerCollisionMatrix();
        Array.Copy(_masks, copy._masks, LayerCount);
        return copy;
    }

    private static void Check(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }
}
