using System.Runtime.CompilerServices;
using static CoilRush.Game.PatternMath;

namespace CoilRush.Game;

/// <summary>
/// Feature points of a grid that wraps every cellsX×cellsY cells, one per cell, placed once.
/// rowShift offsets odd rows by half a cell (a hexagonal grid; cellsY must be even so it still wraps).
/// </summary>
internal sealed class FeatureGrid
{
    /// <summary>Distance to the nearest point, to the nearest cell border, the offset from the point, and the point's index.</summary>
    public readonly record struct Cell(float F1, float Edge, float Dx, float Dy, int Id);

    private readonly float[] _x, _y;
    private readonly int _cellsX, _cellsY;
    private readonly float _w, _h, _size;

    public FeatureGrid(int size, int cellsX, int cellsY, float jitter, bool rowShift, int seed)
    {
        _cellsX = cellsX;
        _cellsY = cellsY;
        _size = size;
        _w = size / (float)cellsX;
        _h = size / (float)cellsY;
        _x = new float[cellsX * cellsY];
        _y = new float[cellsX * cellsY];
        for (int j = 0; j < cellsY; j++)
        {
            for (int i = 0; i < cellsX; i++)
            {
                float shift = rowShift && (j & 1) == 1 ? 0.5f : 0f;
                _x[j * cellsX + i] = (i + 0.5f + shift + jitter * (Hash01(i, j, seed) - 0.5f)) * _w;
                _y[j * cellsX + i] = (j + 0.5f + jitter * (Hash01(i, j, seed + 17) - 0.5f)) * _h;
            }
        }
    }

    /// <summary>
    /// Nearest point to (x, y) within <paramref name="reach"/> cells, and with
    /// <paramref name="edges"/> the distance to the nearest cell border, in pixels.
    /// </summary>
    [MethodImpl(Hot)]
    public Cell Nearest(float x, float y, int reach, bool edges)
    {
        int ci = Math.Min((int)(x / _w), _cellsX - 1), cj = Math.Min((int)(y / _h), _cellsY - 1);
        float best = float.MaxValue, bx = 0, by = 0;
        int bestId = 0;
        for (int j = cj - reach; j <= cj + reach; j++)
        {
            int wj = WrapNear(j, _cellsY);
            float oy = j < 0 ? -_size : j >= _cellsY ? _size : 0f;
            for (int i = ci - reach; i <= ci + reach; i++)
            {
                int wi = WrapNear(i, _cellsX);
                int id = wj * _cellsX + wi;
                float fx = _x[id] + (i < 0 ? -_size : i >= _cellsX ? _size : 0f), fy = _y[id] + oy;
                float d = (fx - x) * (fx - x) + (fy - y) * (fy - y);
                if (d < best)
                {
                    best = d;
                    bx = fx;
                    by = fy;
                    bestId = id;
                }
            }
        }
        if (!edges)
            return new Cell(MathF.Sqrt(best), 0f, x - bx, y - by, bestId);

        // Distance to the bisector between the nearest point and every other one.
        float edge = float.MaxValue;
        for (int j = cj - reach; j <= cj + reach; j++)
        {
            int wj = WrapNear(j, _cellsY);
            float oy = j < 0 ? -_size : j >= _cellsY ? _size : 0f;
            for (int i = ci - reach; i <= ci + reach; i++)
            {
                int wi = WrapNear(i, _cellsX);
                int id = wj * _cellsX + wi;
                float fx = _x[id] + (i < 0 ? -_size : i >= _cellsX ? _size : 0f), fy = _y[id] + oy;
                float ox = fx - bx, oyy = fy - by;
                float lenSq = ox * ox + oyy * oyy;
                if (lenSq < 1e-6f)
                    continue;
                float mx = (fx + bx) * 0.5f - x, my = (fy + by) * 0.5f - y;
                edge = MathF.Min(edge, (mx * ox + my * oyy) / MathF.Sqrt(lenSq));
            }
        }
        return new Cell(MathF.Sqrt(best), edge, x - bx, y - by, bestId);
    }
}
