// The configuration service interface is used by start-up tests as well as these.
global using Quillmoth.Configuration.Local;
