// The drawing layer draws the engine's own unit shapes; one enumeration serves both.
global using PrimitiveShape = SnakeArena.Engine.PrimitiveShape;
