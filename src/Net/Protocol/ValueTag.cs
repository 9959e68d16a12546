namespace Shooter.Net.Protocol;

/// <summary>The one-byte tag in front of every encoded value.</summary>
internal enum ValueTag : byte
{
    Null = 0,
    String = 1,
    Int = 2,
    Float = 3,
    Bool = 4,
    Byte = 5,
    Vector3 = 6,
    Quaternion = 7,
    Enum8 = 8,
    Player = 9,

    /// <summary>Followed by the element tag, a 16-bit count and the untagged elements.</summary>
    Array = 10,

    // State streams only (see Quantize): never in calls or properties.

    /// <summary>A position in 1 mm steps: 8 bytes.</summary>
    Position = 11,

    /// <summary>A rotation as its smallest three components: 4 bytes.</summary>
    Rotation = 12,

    /// <summary>A value between a minimum and a maximum the reader knows: 2 bytes.</summary>
    Ranged = 13,

    /// <summary>A position and a rotation under one tag: 12 bytes.</summary>
    Pose = 14,
}
