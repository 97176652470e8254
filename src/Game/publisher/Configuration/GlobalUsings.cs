// The configuration service is looked up across the game (start-up, localisation), so its namespace is imported once.
global using Quillmoth.Configuration.Local;
