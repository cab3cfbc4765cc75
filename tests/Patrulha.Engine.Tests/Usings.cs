global using Object = Patrulha.Engine.EngineObject;
