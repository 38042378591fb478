namespace Tolvane.Engine.Assets;

/// <summary>
/// Implemented by an <see cref="Asset"/> whose run-time state is rebuilt from its serialized fields.
/// <see cref="AfterDeserialization"/> runs after every load and every copy (on the new object), before the asset is
/// enabled; <see cref="BeforeSerialization"/> runs on the original before a copy reads it.
/// </summary>
public interface ISerializationCallbacks
{
    /// <summary>Runs on the original just before its fields are written out (for a copy).</summary>
    void BeforeSerialization();

    /// <summary>Runs on a freshly read object (a load or a copy) before it is enabled.</summary>
    void AfterDeserialization();
}
