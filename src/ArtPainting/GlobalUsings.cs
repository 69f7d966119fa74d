// Every painter draws on the canvas, shapes and colours of the imaging layer.
global using Lanes.ArtPainting.Imaging;
