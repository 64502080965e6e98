using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// A rectangle of a camp on the ground, outlined by a renderer in the editor and hidden in play; the camp asks
/// it for a grid of move points spread over its local unit square.
/// </summary>
public class EnemyArea : Behaviour
{
    public static readonly int BaseColor = Shader.PropertyToID("_BaseColor");

    public Rect _currentRect;
    public Renderer? currentRenderer;
    private MaterialPropertyBlock? _block;

    protected override void OnEnable()
    {
        if (!currentRenderer)
            return;
        currentRenderer!.enabled = false;
        Bounds b = currentRenderer.bounds;
        _currentRect = new Rect(b.center.X - b.extents.X, b.center.Z - b.extents.Z, b.extents.X * 2f, b.extents.Z * 2f);
    }

    /// <summary>
    /// n points named "EnemyPoint" under the area, row by row from local z = 0.5 down to -0.5 and column by column from
    /// x = -0.5 to 0.5 (c = ceil(sqrt n) columns, r = ceil(n / c) rows). A single row or column sits on the centre line.
    /// </summary>
    public List<EnemyMovePoint> CreateGrid(int n)
    {
        var points = new List<EnemyMovePoint>(Math.Max(0, n));
        if (n <= 0)
            return points;
        int columns = (int)MathF.Ceiling(MathF.Sqrt(n));
        int rows = (int)MathF.Ceiling(n / (float)columns);
        for (int i = 0; i < rows && points.Count < n; i++)
        {
            for (int j = 0; j < columns && points.Count < n; j++)
            {
                var go = new GameObject("EnemyPoint");
                go.transform.SetParent(transform, false);
                // One column or row would divide by zero: it stands on the middle line instead.
                float x = columns > 1 ? j / (float)(columns - 1) - 0.5f : 0f;
                float z = rows > 1 ? 0.5f - i / (float)(rows - 1) : 0f;
                go.transform.localPosition = new Vector3(x, 0f, z);
                points.Add(go.AddComponent<EnemyMovePoint>());
                go.AddComponent<DebuggableGizmos>();
            }
        }
        return points;
    }

    public bool IsPositionInsideOfArea(Vector3 position) =>
        position.X >= _currentRect.xMin && position.X <= _currentRect.xMax && position.Z >= _currentRect.yMin && position.Z <= _currentRect.yMax;

    public void ChangeColor(Color color)
    {
        if (!currentRenderer)
            return;
        _block ??= new MaterialPropertyBlock();
        _block.SetColor(BaseColor, color);
        currentRenderer!.SetPropertyBlock(_block);
    }

    public Vector3 GetRandomPosition() => Vector3.Zero;
}
