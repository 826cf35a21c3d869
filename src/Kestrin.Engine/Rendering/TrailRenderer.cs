using System.Numerics;
using Kestrin.Engine.Mathematics;

namespace Kestrin.Engine.Rendering;

/// <summary>A ribbon left behind a moving object: points older than <see cref="time"/> seconds fade out.</summary>
public sealed class TrailRenderer : Renderer
{
    public const int MaxPoints = 128;

    private readonly Vector3[] _points = new Vector3[MaxPoints];
    private readonly float[] _ages = new float[MaxPoints];
    private int _count;

    /// <summary>Lifetime of a trail point in game seconds.</summary>
    public float time { get; set; } = 0.3f;
    public float startWidth { get; set; } = 0.3f;
    public float endWidth { get; set; }
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Minimum distance before a new point is added.</summary>
    public float minVertexDistance { get; set; } = 0.05f;

    public bool emitting { get; set; } = true;
    public Sprite sprite { get; set; }

    public int positionCount => _count;
    public Vector3 GetPosition(int i) => _points[i];
    public float GetAge(int i) => _ages[i];

    /// <summary>Removes every point, so a recycled object does not draw a streak from its old place.</summary>
    public void Clear() => _count = 0;

    protected internal override void LateUpdate()
    {
        float dt = Time.deltaTime;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            float age = _ages[i] + dt;
            if (age >= time) continue;
            _points[w] = _points[i];
            _ages[w] = age;
            w++;
        }
        _count = w;
        if (!emitting) return;
        var p = transform.Position;
        if (_count > 0 && Vector3.Distance(_points[_count - 1], p) < minVertexDistance) { _ages[_count - 1] = 0; return; }
        if (_count == MaxPoints)
        {
            Array.Copy(_points, 1, _points, 0, MaxPoints - 1);
            Array.Copy(_ages, 1, _ages, 0, MaxPoints - 1);
            _count--;
        }
        _points[_count] = p;
        _ages[_count] = 0;
        _count++;
    }
}
