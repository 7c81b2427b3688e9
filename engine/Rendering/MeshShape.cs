namespace Engine;

/// <summary>
/// Built-in shapes, each centred on its object and one unit across (a capsule and a cylinder are
/// two units tall, a plane ten units wide like a floor tile, a quad one unit, facing -Z).
/// A dome is a half sphere one unit across standing on the object's origin (a bubble); a cone
/// stands on its origin too and is one unit tall. A humanoid is a character figure two units
/// tall built from primitives and posed by its skinned renderer.
/// </summary>
public enum MeshShape { Box, Sphere, Cylinder, Capsule, Plane, Quad, Dome, Cone, Humanoid, Custom }
