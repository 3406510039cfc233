global using PrimitiveShape = SnakeArena.Engine.PrimitiveShape;
