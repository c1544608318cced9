using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// How far the character has come along a level's track, as a bar: the distance run since the first
/// chunk against the length of the level's chunk queue, less <c>_finishInset</c> (the run ends inside
/// the last chunk, at its portal). Fight arenas built between the queue's chunks are not counted. A level that draws random chunks has no known length, so the bar hides.
/// </summary>
public sealed class RunProgressBar : Component, IUpdatable
{
    [DesignerField(NotEmpty = true)]
    private Slider _slider = null!;

    [DesignerField]
    private float _finishInset = 30f;

    private Transform? _character;
    private float _startZ;
    private float _length;

    /// <summary>The length of the run in world units; 0 when it is not known.</summary>
    public float Length => _length;

    /// <summary>
    /// Length of the run the generator lays out for a level, taken before the first chunk is passed:
    /// the chunks already built and the queue still to come, end to end, less the inset into the last one.
    /// </summary>
    public static float RunLength(ChunksGenerator generator, float finishInset)
    {
        ArgumentNullException.ThrowIfNull(generator);
        var length = SumOfLengths(generator.CreatedChunks) + SumOfLengths(generator.SpawnQueue);
        return Math.Max(0f, length - Math.Max(0f, finishInset));
    }

    private static float SumOfLengths(IReadOnlyList<Chunk> chunks)
    {
        var length = 0f;
        for (var i = 0; i < chunks.Count; i++)
        {
            if (chunks[i] is { SpawnPoint: { } end } chunk)
            {
                length += end.Position.Z - chunk.Transform.Position.Z;
            }
        }

        return length;
    }

    public void Update()
    {
        if (_character is null || _character.GameObject.IsDestroyed || _slider is null)
        {
            return;
        }

        _slider.SetValueWithoutNotify((_character.Position.Z - _startZ) / _length);
    }

    protected override void Start()
    {
        var generator = ChunksGenerator.Instance;
        if (generator is null || !generator.SpawnFromQueue)
        {
            GameObject.SetActive(false);
            return;
        }

        _length = RunLength(generator, _finishInset);
        _character = Player.Instance?.Transform;
        if (_length <= 0f || _character is null)
        {
            GameObject.SetActive(false);
            return;
        }

        var created = generator.CreatedChunks;
        _startZ = created.Count > 0 ? created[0].Transform.Position.Z : _character.Position.Z;
        if (_slider is not null)
        {
            _slider.MinValue = 0f;
            _slider.MaxValue = 1f;
        }

        Update();
    }
}
