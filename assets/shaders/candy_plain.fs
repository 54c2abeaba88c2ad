#version 330
#pragma vertex lit
#define CANDY_PLAIN
#include "candy.glsl"
