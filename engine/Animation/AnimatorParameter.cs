namespace Tolvane.Engine.Animation;

/// <summary>Interned ids of animator parameter names ("Speed", "Attack"): equal names give equal ids. Look them up once.</summary>
public static class AnimatorParameter
{
    /// <summary>The id of <paramref name="name"/>: a stable hash of its characters (FNV-1a), the same in every run.</summary>
    public static int Hash(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name)
            {
                hash = (hash ^ c) * 16777619;
            }

            return (int)hash;
        }
    }
}
