// Checks that a PNG (8-bit RGB or RGBA, as raylib writes them) is not blank: at least two colours, and more than
// a sliver of pixels that differ from the most common colour. Usage: dotnet fsi png-check.fsx FILE
open System
open System.IO
open System.IO.Compression

let fail (message: string) =
    eprintfn "png-check: %s" message
    exit 1

let path = match fsi.CommandLineArgs with [| _; p |] -> p | _ -> fail "usage: dotnet fsi png-check.fsx FILE"
if not (File.Exists path) then fail (sprintf "%s does not exist" path)
let bytes = File.ReadAllBytes path
let signature = [| 137uy; 80uy; 78uy; 71uy; 13uy; 10uy; 26uy; 10uy |]
if bytes.Length < 8 || bytes.[0..7] <> signature then fail (sprintf "%s is not a PNG file" path)

let be32 (i: int) = (int bytes.[i] <<< 24) ||| (int bytes.[i + 1] <<< 16) ||| (int bytes.[i + 2] <<< 8) ||| int bytes.[i + 3]
let mutable width = 0
let mutable height = 0
let mutable channels = 0
let idat = new MemoryStream()
let mutable offset = 8
while offset + 8 <= bytes.Length do
    let length = be32 offset
    let kind = Text.Encoding.ASCII.GetString(bytes, offset + 4, 4)
    let data = offset + 8
    match kind with
    | "IHDR" ->
        width <- be32 data
        height <- be32 (data + 4)
        if bytes.[data + 8] <> 8uy then fail "only 8-bit PNGs are checked"
        channels <-
            match bytes.[data + 9] with
            | 2uy -> 3
            | 6uy -> 4
            | 0uy -> 1
            | other -> fail (sprintf "colour type %d is not checked" other)
    | "IDAT" -> idat.Write(bytes, data, length)
    | _ -> ()
    offset <- data + length + 4

if width <= 0 || height <= 0 then fail "the PNG has no image header"
idat.Position <- 0L
let raw =
    use inflater = new ZLibStream(idat, CompressionMode.Decompress)
    use output = new MemoryStream()
    inflater.CopyTo output
    output.ToArray()

let stride = width * channels
if raw.Length < height * (stride + 1) then fail "the image data is truncated"
let pixels = Array.zeroCreate<byte> (height * stride)
let paeth (a: int) (b: int) (c: int) =
    let p = a + b - c
    let pa, pb, pc = abs (p - a), abs (p - b), abs (p - c)
    if pa <= pb && pa <= pc then a elif pb <= pc then b else c

for y in 0 .. height - 1 do
    let filter = raw.[y * (stride + 1)]
    for x in 0 .. stride - 1 do
        let value = int raw.[y * (stride + 1) + 1 + x]
        let left = if x >= channels then int pixels.[y * stride + x - channels] else 0
        let up = if y > 0 then int pixels.[(y - 1) * stride + x] else 0
        let upLeft = if x >= channels && y > 0 then int pixels.[(y - 1) * stride + x - channels] else 0
        let predicted =
            match filter with
            | 0uy -> 0
            | 1uy -> left
            | 2uy -> up
            | 3uy -> (left + up) / 2
            | 4uy -> paeth left up upLeft
            | other -> fail (sprintf "unknown PNG filter %d" other)
        pixels.[y * stride + x] <- byte ((value + predicted) &&& 0xFF)

let counts = Collections.Generic.Dictionary<int, int>()
for i in 0 .. width * height - 1 do
    let mutable colour = 0
    for c in 0 .. (min channels 3) - 1 do
        colour <- (colour <<< 8) ||| int pixels.[i * channels + c]
    counts.[colour] <- (match counts.TryGetValue colour with | true, n -> n + 1 | _ -> 1)

let total = width * height
let dominant = counts.Values |> Seq.max
let others = total - dominant
printfn "png-check: %s is %dx%d, %d colours, %d pixels differ from the most common colour" path width height counts.Count others
if counts.Count < 2 || others * 1000 < total then fail "the image is blank"
