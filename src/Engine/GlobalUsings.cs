// The engine's namespaces follow its folders. Every project that builds on the engine links this file, so each of its files may use any of them.
global using LittleFixes.Engine.Animation;
global using LittleFixes.Engine.Assets;
global using LittleFixes.Engine.Audio;
global using LittleFixes.Engine.Core;
global using LittleFixes.Engine.Hosting;
global using LittleFixes.Engine.Input;
global using LittleFixes.Engine.Localization;
global using LittleFixes.Engine.Math;
global using LittleFixes.Engine.Physics;
global using LittleFixes.Engine.Platform;
global using LittleFixes.Engine.Rendering;
global using LittleFixes.Engine.Services;
global using LittleFixes.Engine.Skeletal;
global using LittleFixes.Engine.UI;
