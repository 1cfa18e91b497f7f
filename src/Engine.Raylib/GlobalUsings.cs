// The namespace Engine.Raylib hides the binding's Raylib class, and Engine.Color its Color struct.
global using RColor = Raylib_cs.Color;
global using RL = Raylib_cs.Raylib;
