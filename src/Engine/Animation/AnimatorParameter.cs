namespace Liyuan.Engine.Animation;

/// <summary>Storage of one animator parameter; conditions hold it directly so no look-up happens per frame.</summary>
internal sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type)
    {
        Name = name;
        Type = type;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; set; }
    public bool BoolValue;
    public float FloatValue;
    public int IntValue;
}
