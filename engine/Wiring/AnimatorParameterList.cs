using Tolvane.Engine.Animation;

namespace Tolvane.Engine.Wiring;

/// <summary>
/// The parameters an animator on the same object declares, by name and kind, in authored order: what components that
/// drive an animator from data look up to know how to set a parameter. Lookups allocate nothing once made.
/// </summary>
public sealed class AnimatorParameterList : SceneComponent
{
    /// <summary>The declared parameters.</summary>
    [Authored]
    private Declaration[] _parameters = Array.Empty<Declaration>();

    private int[]? _hashes;

    /// <summary>Number of declared parameters.</summary>
    public int Count => _parameters.Length;

    /// <summary>Declares the parameters (template building).</summary>
    public void Declare(params Declaration[] parameters)
    {
        _parameters = parameters ?? Array.Empty<Declaration>();
        _hashes = null;
    }

    /// <summary>The first declared parameter whose name has the id <paramref name="hash"/> (see <see cref="AnimatorParameter.Hash"/>).</summary>
    public bool TryFind(int hash, out AnimatorParameterKind kind)
    {
        int[] hashes = _hashes ??= MakeHashes();
        for (int i = 0; i < hashes.Length; i++)
        {
            if (hashes[i] == hash)
            {
                kind = _parameters[i].Kind;
                return true;
            }
        }

        kind = default;
        return false;
    }

    private int[] MakeHashes()
    {
        var hashes = new int[_parameters.Length];
        for (int i = 0; i < hashes.Length; i++)
        {
            string? name = _parameters[i].Name;
            hashes[i] = string.IsNullOrEmpty(name) ? 0 : AnimatorParameter.Hash(name);
        }

        return hashes;
    }

    /// <summary>One declared parameter.</summary>
    [AuthoredData]
    public struct Declaration
    {
        /// <summary>The parameter's name, such as "Speed".</summary>
        public string? Name;

        /// <summary>How it is set.</summary>
        public AnimatorParameterKind Kind;

        /// <summary>Declares <paramref name="name"/> as <paramref name="kind"/>.</summary>
        public Declaration(string name, AnimatorParameterKind kind)
        {
            Name = name;
            Kind = kind;
        }
    }
}
