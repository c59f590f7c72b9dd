// The backend's own namespace hides raylib's entry class and colour type; these names keep calls short.
global using RL = Raylib_cs.Raylib;
global using RlColor = Raylib_cs.Color;
